using Loopship.ArtGen;

// Renders the interface pictures from assets/art-src/ into assets/textures/:
//   dotnet run --project tools/Loopship.ArtGen [repo-root]
string root = args.Length > 0 ? Path.GetFullPath(args[0]) : ArtBuild.FindRepoRoot(Directory.GetCurrentDirectory());
ArtBuild.Result result;
try
{
    result = ArtBuild.Build(root);
}
catch (InvalidDataException e)
{
    Console.Error.WriteLine("artgen: " + e.Message);
    return 1;
}
long total = 0;
foreach (var f in result.Files)
{
    string path = Path.Combine(root, f.RelativePath);
    total += f.Png.LongLength;
    Directory.CreateDirectory(Path.GetDirectoryName(path)!);
    if (File.Exists(path) && File.ReadAllBytes(path).AsSpan().SequenceEqual(f.Png)) continue;
    File.WriteAllBytes(path, f.Png);
    Console.WriteLine($"wrote {f.RelativePath} ({f.Png.Length / 1024} KiB)");
}
foreach (var stale in ArtBuild.StaleFiles(root, result).ToList())
{
    File.Delete(Path.Combine(root, stale));
    Console.WriteLine($"removed {stale}");
}
Console.WriteLine($"{result.Files.Count} pictures, {total / 1024} KiB in all");
return 0;
