using System.Text;
using Microsoft.CodeAnalysis;

namespace Kelvaron.Engine.Generators;

/// <summary>
/// Writes the job loops of <c>EntityQuery</c> (<c>Run</c>, <c>Schedule</c>, <c>ScheduleParallel</c>) and the
/// parallel loop classes for jobs over one to <see cref="MaxArity"/> component types. Every arity is the same
/// loop with one more pool, written out so that each component is a by-reference argument the JIT can see
/// through; only the number of pools varies, so it is written here once.
/// </summary>
[Generator(LanguageNames.CSharp)]
public sealed class JobLoopsGenerator : IIncrementalGenerator
{
    public const int MaxArity = 5;

    public void Initialize(IncrementalGeneratorInitializationContext context) =>
        context.RegisterPostInitializationOutput(output =>
        {
            output.AddSource("EntityQuery.JobLoops.g.cs", EntityQueryLoops());
            output.AddSource("ParallelLoops.g.cs", ParallelLoops());
        });

    private static string EntityQueryLoops()
    {
        var w = StartFile();
        w.Line();
        w.Line("public sealed partial class EntityQuery");
        w.Open();
        for (var n = 1; n <= MaxArity; n++)
        {
            if (n > 1) w.Line();
            Run(w, n);
            w.Line();
            RunLoop(w, n);
            w.Line();
            Schedule(w, n);
            w.Line();
            ScheduleParallel(w, n);
        }

        w.Line();
        for (var slot = 0; slot <= MaxArity; slot++)
        {
            w.Line($"private struct Slot{slot} : ISlot");
            w.Open();
            w.Line($"public static int Value => {slot};");
            w.Close();
            w.Line();
        }

        w.Close(trailingBlank: false);
        return w.ToString();
    }

    private static void Run(Writer w, int n)
    {
        var types = Types(n);
        OpenMethod(w, $"public void Run<TJob, {types}>(ref TJob job)", types);
        w.Line("var em = EntityManager;");
        for (var k = 1; k <= n; k++) w.Line($"var p{k} = RequireInAll(em.GetPool<T{k}>());");
        w.Line($"var driver = Prepare(new Covered({Pools(n)}))!;");
        w.Line("var filtered = NeedsFilter;");
        w.Line("em.BeginIteration();");
        w.Line("try");
        w.Open();
        w.Line("switch (filtered)");
        w.Open();
        foreach (var (label, flag) in new[] { ("false", "No"), ("true", "Yes") })
        {
            w.Line($"case {label}:");
            w.Indent();
            for (var k = 1; k <= n; k++)
            {
                w.Line($"if (driver == p{k})");
                w.Open();
                w.Line($"RunLoop<TJob, {types}, Slot{k}, {flag}>(ref job, driver, {Pools(n)});");
                w.Line("break;");
                w.Close();
            }

            w.Line($"RunLoop<TJob, {types}, Slot0, {flag}>(ref job, driver, {Pools(n)});");
            w.Line("break;");
            w.Outdent();
        }

        w.Close(trailingBlank: false);
        w.Close(trailingBlank: false);
        w.Line("finally");
        w.Open();
        w.Line("em.EndIteration();");
        w.Close(trailingBlank: false);
        w.Close(trailingBlank: false);
    }

    private static void RunLoop(Writer w, int n)
    {
        var types = Types(n);
        var parameters = string.Join(", ", Range(n, k => $"ComponentPool<T{k}> p{k}"));
        w.Line($"private void RunLoop<TJob, {types}, TDriver, TFiltered>(ref TJob job, ComponentPool driver, {parameters})");
        w.Line($"    where TJob : struct, IJobEntity<{types}>");
        w.Line("    where TDriver : struct, ISlot");
        w.Line("    where TFiltered : struct, IFlag");
        w.Open();
        w.Line("var dense = driver.Dense.AsSpan(0, driver.Count);");
        for (var k = 1; k <= n; k++)
        {
            w.Line($"var s{k} = p{k}.Sparse;");
            w.Line($"var a{k} = TDriver.Value == {k} ? 0 : AlignedPrefix({k - 1}, driver, p{k});");
            w.Line($"ref var v{k} = ref MemoryMarshal.GetArrayDataReference(p{k}.Values);");
        }

        w.Line("var n = 0;");
        w.Line("for (var i = 0; i < dense.Length; i++)");
        w.Open();
        for (var k = 1; k <= n; k++)
        {
            // A pool whose first entities sit where the driver's do is read by position up to there.
            w.Line($"var q{k} = i;");
            w.Line($"if (TDriver.Value != {k} && i >= a{k})");
            w.Open();
            w.Line("var index = dense[i].Index;");
            w.Line($"if ((uint)index >= (uint)s{k}.Length || (q{k} = s{k}[index]) < 0)");
            w.Open();
            w.Line("continue;");
            w.Close(trailingBlank: false);
            w.Close();
        }

        w.Line("// The entity is read only where it is used, so jobs that ignore it do not pay for the load.");
        w.Line("if (TFiltered.Value && !MatchesSlow(dense[i].Index))");
        w.Open();
        w.Line("continue;");
        w.Close();
        var arguments = string.Join(", ", Range(n, k => $"ref Unsafe.Add(ref v{k}, TypeManager.IsZeroSized<T{k}>() ? 0 : q{k})"));
        w.Line($"job.Execute(dense[i], n++, {arguments});");
        w.Close(trailingBlank: false);
        w.Close(trailingBlank: false);
    }

    private static void Schedule(Writer w, int n)
    {
        var types = Types(n);
        OpenMethod(w, $"public JobHandle Schedule<TJob, {types}>(ref TJob job, JobHandle dependsOn = default)", types);
        w.Line($"Run<TJob, {types}>(ref job);");
        w.Line("return default;");
        w.Close(trailingBlank: false);
    }

    private static void ScheduleParallel(Writer w, int n)
    {
        var types = Types(n);
        OpenMethod(w, $"public JobHandle ScheduleParallel<TJob, {types}>(ref TJob job, JobHandle dependsOn = default)", types);
        w.Line("var em = EntityManager;");
        for (var k = 1; k <= n; k++) w.Line($"var p{k} = RequireInAll(em.GetPool<T{k}>());");
        w.Line("if (!ParallelLoopBase.WorthSplitting(SmallestRequiredCount()))");
        w.Open();
        w.Line($"Run<TJob, {types}>(ref job);");
        w.Line("return default;");
        w.Close();
        w.Line("em.BeginIteration();");
        w.Line("try");
        w.Open();
        w.Line($"var driver = Prepare(new Covered({Pools(n)}))!;");
        var aligned = string.Join(" && ", Range(n, k => $"(p{k} == driver || AlignedPrefix({k - 1}, driver, p{k}) == driver.Count)"));
        w.Line($"if (!NeedsFilter && {aligned})");
        w.Open();
        w.Line("// Every driver entity matches and sits at the same position in each pool: no gathering.");
        w.Line($"ParallelLoop<TJob, {types}>.Rent().Run(ref job, driver.Dense, driver.Count, aligned: true, {Pools(n)});");
        w.Line("return default;");
        w.Close();
        w.Line("var count = GatherForJob();");
        w.Line("if (count > 0)");
        w.Open();
        w.Line($"ParallelLoop<TJob, {types}>.Rent().Run(ref job, jobGathered, count, aligned: false, {Pools(n)});");
        w.Close(trailingBlank: false);
        w.Close(trailingBlank: false);
        w.Line("finally");
        w.Open();
        w.Line("em.EndIteration();");
        w.Close();
        w.Line("return default;");
        w.Close(trailingBlank: false);
    }

    private static string ParallelLoops()
    {
        var w = StartFile();
        for (var n = 1; n <= MaxArity; n++)
        {
            var types = Types(n);
            var self = $"ParallelLoop<TJob, {types}>";
            w.Line();
            w.Line($"internal sealed class {self} : ParallelLoopBase");
            w.Line($"    where TJob : struct, IJobEntity<{types}>");
            w.Open();
            w.Line($"private static {self}? cached;");
            w.Line("private TJob job;");
            w.Line("private bool aligned;");
            for (var k = 1; k <= n; k++) w.Line($"private ComponentPool<T{k}> p{k} = null!;");
            w.Line();
            w.Line($"public static {self} Rent() => Interlocked.Exchange(ref cached, null) ?? new();");
            w.Line();
            var parameters = string.Join(", ", Range(n, k => $"ComponentPool<T{k}> pool{k}"));
            w.Line($"public void Run(ref TJob value, Entity[] entities, int count, bool aligned, {parameters})");
            w.Open();
            w.Line("job = value;");
            w.Line("this.aligned = aligned;");
            for (var k = 1; k <= n; k++) w.Line($"p{k} = pool{k};");
            w.Line("try");
            w.Open();
            w.Line("Execute(entities, count);");
            w.Close(trailingBlank: false);
            w.Line("finally");
            w.Open();
            w.Line("job = default;");
            for (var k = 1; k <= n; k++) w.Line($"p{k} = null!;");
            w.Line("Interlocked.CompareExchange(ref cached, this, null);");
            w.Close(trailingBlank: false);
            w.Close();
            w.Line("protected override void RunBatch(Entity[] entities, int start, int end)");
            w.Open();
            w.Line("var local = job;");
            w.Line("var positional = aligned;");
            w.Line("var context = JobContext.Current;");
            for (var k = 1; k <= n; k++)
            {
                w.Line($"var s{k} = p{k}.Sparse;");
                w.Line($"ref var v{k} = ref MemoryMarshal.GetArrayDataReference(p{k}.Values);");
            }

            w.Line("try");
            w.Open();
            w.Line("for (var i = start; i < end; i++)");
            w.Open();
            w.Line("var entity = entities[i];");
            w.Line("context.LoopPosition = i + 1;");
            var arguments = string.Join(", ", Range(n, k => $"ref Unsafe.Add(ref v{k}, TypeManager.IsZeroSized<T{k}>() ? 0 : positional ? i : s{k}[entity.Index])"));
            w.Line($"local.Execute(entity, i, {arguments});");
            w.Close(trailingBlank: false);
            w.Close(trailingBlank: false);
            w.Line("finally");
            w.Open();
            w.Line("context.LoopPosition = 0;");
            w.Close(trailingBlank: false);
            w.Close(trailingBlank: false);
            w.Close(trailingBlank: false);
        }

        return w.ToString();
    }

    private static Writer StartFile()
    {
        var w = new Writer();
        w.Line("// <auto-generated>Written by Kelvaron.Engine.Generators.JobLoopsGenerator; change the generator, not this.</auto-generated>");
        w.Line("#nullable enable");
        w.Line("using System.Runtime.CompilerServices;");
        w.Line("using System.Runtime.InteropServices;");
        w.Line();
        w.Line("namespace Kelvaron.Engine.Ecs;");
        return w;
    }

    private static void OpenMethod(Writer w, string signature, string types)
    {
        w.Line(signature);
        w.Line($"    where TJob : struct, IJobEntity<{types}>");
        w.Open();
    }

    private static string Types(int n) => string.Join(", ", Range(n, k => $"T{k}"));

    private static string Pools(int n) => string.Join(", ", Range(n, k => $"p{k}"));

    private static IEnumerable<string> Range(int n, Func<int, string> item)
    {
        for (var k = 1; k <= n; k++) yield return item(k);
    }

    private sealed class Writer
    {
        private readonly StringBuilder text = new();
        private int depth;

        public void Line(string line = "")
        {
            if (line.Length > 0) text.Append(' ', depth * 4).Append(line);
            text.Append('\n');
        }

        public void Open()
        {
            Line("{");
            depth++;
        }

        /// <summary>Closes a block, followed by a blank line unless something closes right after it.</summary>
        public void Close(bool trailingBlank = true)
        {
            depth--;
            Line("}");
            if (trailingBlank) Line();
        }

        public void Indent() => depth++;

        public void Outdent() => depth--;

        public override string ToString() => text.ToString();
    }
}
