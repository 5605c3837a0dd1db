using Loopship.ArtGen;

// Renders the interface pictures from assets/art-src/ into assets/textures/:
//   dotnet run --project tools/Loopship.ArtGen [repo-root] [--look <dir>]
// --look writes only contact sheets of the pictures into <dir>, for looking at them side by side; the pictures under
// assets/textures/ are left as they are.
string? look = null;
var rest = new List<string>();
for (int i = 0; i < args.Length; i++)
{
    if (args[i] == "--look" && i + 1 < args.Length) look = Path.GetFullPath(args[++i]);
    else rest.Add(args[i]);
}
string root = rest.Count > 0 ? Path.GetFullPath(rest[0]) : ArtBuild.FindRepoRoot(Directory.GetCurrentDirectory());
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
if (look is not null)
{
    foreach (var sheet in LookSheets.Write(root, look, result)) Console.WriteLine("sheet " + sheet);
    return 0;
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
