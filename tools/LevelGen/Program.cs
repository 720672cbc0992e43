using Kelvaron.LevelGen;

// Writes the level templates into the folder given (NormalLevel/Normal_Level_N.json, EndLevel/End_Level_N.json),
// and a stamp file last so an interrupted run is redone by the next build. The output depends on nothing but this
// program, so two runs write the same bytes.
//   Kelvaron.LevelGen <out dir>

if (args.Length != 1)
{
    Console.Error.WriteLine("usage: Kelvaron.LevelGen <out dir>");
    return 2;
}

string outDir = Path.GetFullPath(args[0]);
var written = new List<string>();
IReadOnlyList<LevelPlan> normal, end;
try
{
    normal = LevelBook.Normal();
    end = LevelBook.End();
    Write(outDir, "NormalLevel", normal, written);
    Write(outDir, "EndLevel", end, written);
}
catch (InvalidOperationException e)
{
    Console.Error.WriteLine("levelgen: " + e.Message);
    return 1;
}

File.WriteAllText(Path.Combine(outDir, ".stamp"), string.Join('\n', written) + "\n");
Console.WriteLine($"levelgen: {normal.Count} normal and {end.Count} end levels -> {outDir}");
return 0;

static void Write(string outDir, string folder, IReadOnlyList<LevelPlan> plans, List<string> written)
{
    var dir = Path.Combine(outDir, folder);
    Directory.CreateDirectory(dir);
    foreach (var plan in plans)
    {
        var json = LevelWriter.ToJson(plan);
        // Written aside and renamed: a game reading the folder, or a second build generating at the same moment,
        // never sees half a file.
        var target = Path.Combine(dir, plan.Name + ".json");
        var temp = $"{target}.{Environment.ProcessId}.tmp";
        File.WriteAllText(temp, json);
        File.Move(temp, target, overwrite: true);
        written.Add(folder + "/" + plan.Name);
    }
}
