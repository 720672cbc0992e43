/*
 * Builds, once per pair of authoring and component types, two delegates from expression trees: one
 * fills the component, the other lists the scene objects that the authoring fields refer to.
 * ComponentAuthoring calls both. During a conversion Declare runs first, so that the referenced
 * objects already have entities when Copy looks them up. Reflection is used only while building;
 * later calls run compiled code.
 */
using System.Linq.Expressions;
using System.Reflection;
using Kelvaron.Engine.Ecs;

namespace Kelvaron.Engine.Scenes.Conversion;

/// <summary>
/// The compiled field-by-name copy from an authoring type to its component. Building it checks that the two match
/// one to one, so a renamed or retyped field fails at the first conversion of the type instead of copying nothing.
/// </summary>
internal static class AuthoringCopier<TAuthoring, TComponent>
    where TComponent : struct
{
    /// <summary>
    /// Lazy keeps an exception thrown by Build, so a mismatched pair fails on every call with the
    /// same message. The conversion catches and logs it for each component, once when declaring and
    /// again when converting.
    /// </summary>
    private static readonly Lazy<(Func<TAuthoring, GameObjectConversionSystem, TComponent> Copy, Action<TAuthoring, List<SceneObject>> Declare)> Compiled =
        new(Build);

    public static TComponent Copy(TAuthoring authoring, GameObjectConversionSystem conversionSystem) =>
        Compiled.Value.Copy(authoring, conversionSystem);

    /// <summary>
    /// Appends to the list without clearing it or removing duplicates; null fields are skipped.
    /// </summary>
    public static void Declare(TAuthoring authoring, List<SceneObject> referencedPrefabs) =>
        Compiled.Value.Declare(authoring, referencedPrefabs);

    private static (Func<TAuthoring, GameObjectConversionSystem, TComponent>, Action<TAuthoring, List<SceneObject>>) Build()
    {
        var source = typeof(TAuthoring);
        var target = typeof(TComponent);
        var sourceFields = source.GetFields(BindingFlags.Instance | BindingFlags.Public).ToDictionary(f => f.Name, StringComparer.Ordinal);
        // Non-public fields are fetched only to be refused below. Otherwise a private field, or
        // the backing field of an auto-property, would silently keep its default.
        var targetFields = target.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);

        var authoring = Expression.Parameter(source, "authoring");
        var conversion = Expression.Parameter(typeof(GameObjectConversionSystem), "conversionSystem");
        var list = Expression.Parameter(typeof(List<SceneObject>), "referencedPrefabs");
        var value = Expression.Variable(target, "value");
        // The parameter type picks the SceneObject overload, as there is another for Component.
        var getPrimary = typeof(GameObjectConversionSystem).GetMethod(nameof(GameObjectConversionSystem.GetPrimaryEntity), [typeof(SceneObject)])!;
        var add = typeof(List<SceneObject>).GetMethod(nameof(List<SceneObject>.Add))!;

        var copies = new List<Expression> { Expression.Assign(value, Expression.New(target)) };
        var declares = new List<Expression>();
        foreach (var field in targetFields)
        {
            if (!field.IsPublic)
            {
                throw Mismatch($"{target.Name}.{field.Name} is not public");
            }

            // Matched fields are taken out of the dictionary, so whatever remains after the loop
            // is an authoring field without a counterpart.
            if (!sourceFields.Remove(field.Name, out var from))
            {
                throw Mismatch($"{source.Name} has no field {field.Name} for {target.Name}.{field.Name}");
            }

            var read = Expression.Field(authoring, from);
            Expression copied;
            // Types must be identical: an int does not widen to a float field. For BlobShadow,
            // Radius is a float on both sides and is simply assigned.
            if (from.FieldType == field.FieldType)
            {
                copied = read;
            }
            else if (field.FieldType == typeof(Entity) && from.FieldType == typeof(SceneObject))
            {
                copied = Expression.Call(conversion, getPrimary, read);
                // The null test guards only the declaration. Copy still passes null to
                // GetPrimaryEntity, which returns Entity.Null.
                declares.Add(Expression.IfThen(Expression.NotEqual(read, Expression.Constant(null, typeof(SceneObject))), Expression.Call(list, add, read)));
            }
            else
            {
                throw Mismatch($"{source.Name}.{from.Name} is {from.FieldType.Name}, {target.Name}.{field.Name} is {field.FieldType.Name}");
            }

            copies.Add(Expression.Assign(Expression.Field(value, field), copied));
        }

        if (sourceFields.Count > 0)
        {
            throw Mismatch($"{source.Name} has fields {target.Name} lacks: {string.Join(", ", sourceFields.Keys)}");
        }

        // The last expression of a block is its result, so the filled component must be added
        // after all assignments.
        copies.Add(value);
        var copy = Expression.Lambda<Func<TAuthoring, GameObjectConversionSystem, TComponent>>(Expression.Block([value], copies), authoring, conversion);
        var declare = Expression.Lambda<Action<TAuthoring, List<SceneObject>>>(
            declares.Count == 0 ? Expression.Empty() : Expression.Block(declares), authoring, list);
        return (copy.Compile(), declare.Compile());
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so the throw at each call site lets the
    /// compiler see that the path ends there.
    /// </summary>
    private static InvalidOperationException Mismatch(string problem) =>
        new($"{typeof(TAuthoring).Name} does not match {typeof(TComponent).Name} one to one: {problem}");
}
