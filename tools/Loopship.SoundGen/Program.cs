using Loopship.SoundGen;

// Renders assets/sound-src into assets/sounds.
//   dotnet run --project tools/Loopship.SoundGen [-- --only NAME] [--check]
// Needs the synthesizer, a General MIDI sound font and the Ogg Vorbis encoder: tools/Loopship.SoundGen/setup.sh.
string? only = null;
bool check = false;
for (int i = 0; i < args.Length; i++)
{
    if (args[i] == "--only" && i + 1 < args.Length) only = args[++i];
    else if (args[i] == "--check") check = true;
    else { Console.Error.WriteLine($"unknown argument '{args[i]}'"); return 2; }
}
var root = Loopship.Core.Platform.AssetPaths.FindAssetsDirectory();
if (root is null) { Console.Error.WriteLine("no assets directory found"); return 2; }
var sources = Path.Combine(root, "sound-src");
var missing = Sources.Missing(sources);
foreach (var m in missing) Console.Error.WriteLine($"no source for {m}");
if (check) return missing.Count == 0 ? 0 : 1;
new Build { SourceDir = sources, OutDir = Path.Combine(root, "sounds") }.All(only);
return missing.Count == 0 ? 0 : 1;
