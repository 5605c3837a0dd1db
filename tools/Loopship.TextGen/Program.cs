using Loopship.TextGen;

// Rebuilds the generated text tables from their authored sources:
//   dotnet run --project tools/Loopship.TextGen [repo-root]
string root = args.Length > 0 ? Path.GetFullPath(args[0]) : CharaTextGenerator.FindRepoRoot(Directory.GetCurrentDirectory());
string json = CharaTextGenerator.ToJson(CharaTextGenerator.Build(root));
string path = Path.Combine(root, CharaTextGenerator.OutputFile);
Directory.CreateDirectory(Path.GetDirectoryName(path)!);
File.WriteAllText(path, json);
Console.WriteLine($"wrote {path}");
return 0;
