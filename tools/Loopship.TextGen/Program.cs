using Loopship.TextGen;

// Rebuilds the generated text tables from their authored sources:
//   dotnet run --project tools/Loopship.TextGen [repo-root]
// With --set-lines first, sets the Japanese and Chinese lines of the scenes and the spoken lines for the message
// window (see LineSetter) and marks the phrases of the help pages' words (see HelpPhrases), writes back the sources
// it changes and lists the parts it set, then rebuilds:
//   dotnet run --project tools/Loopship.TextGen -- --set-lines [repo-root]
bool setLines = args.Length > 0 && args[0] == "--set-lines";
if (setLines) args = args[1..];
string root = args.Length > 0 ? Path.GetFullPath(args[0]) : CharaTextGenerator.FindRepoRoot(Directory.GetCurrentDirectory());
try
{
    if (setLines)
    {
        var report = LineSetter.Run(root);
        foreach (string s in report.Set) Console.WriteLine("set " + s);
        foreach (string s in report.Poor) Console.WriteLine("reword: " + s);
        Console.WriteLine($"set {report.Set.Count} parts, {report.Poor.Count} to reword");
    }
    Write(CharaTextGenerator.OutputFile, CharaTextGenerator.ToJson(CharaTextGenerator.Build(root)));
    foreach (var (table, sheets) in SheetTextGenerator.Build(root))
        Write(SheetTextGenerator.OutputFile(table), CharaTextGenerator.ToJson(sheets));
}
catch (InvalidDataException e)
{
    Console.Error.WriteLine("textgen: " + e.Message);
    return 1;
}
return 0;

void Write(string relative, string json)
{
    string path = Path.Combine(root, relative);
    Directory.CreateDirectory(Path.GetDirectoryName(path)!);
    if (File.Exists(path) && File.ReadAllText(path).ReplaceLineEndings("\n") == json) return;
    File.WriteAllText(path, json);
    Console.WriteLine($"wrote {path}");
}
