using Loopship.TextGen;

// Rebuilds the generated text tables from their authored sources:
//   dotnet run --project tools/Loopship.TextGen [repo-root]
string root = args.Length > 0 ? Path.GetFullPath(args[0]) : CharaTextGenerator.FindRepoRoot(Directory.GetCurrentDirectory());
try
{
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
