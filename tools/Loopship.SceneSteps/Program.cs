using System.Globalization;
using System.Text;
using Loopship.Game.Scenario;
using Loopship.SceneSteps;

// Lists the steps of every scene demo of the scene table (SceneStage.Known), one text file per scenario class with a
// section for each of its stages, played headless through the real engine with a fixed seed:
//   dotnet run --project tools/Loopship.SceneSteps -c Release -- --out DIR [--only CLASS[,CLASS:variant...]]
//       [--part K/N] [--frames N] [--seed N] [--picks STAGE=I,J,...]...
// --only lists the named classes (every stage of a class) or stages; --part K/N takes every N-th class from the K-th
// (1-based), so that N processes share the table; --frames bounds each stage's play; --picks answers a stage's offers
// of commands in turn (action indices, -1 going on), as the scene demo's --picks do (none: the player goes on). DIR/index-K.txt (or index.txt)
// names every stage listed, its step count and whether it reached its end state.
string? outDir = null;
string[]? only = null;
var picks = new Dictionary<string, int[]>(StringComparer.Ordinal);
int part = 1, parts = 1, frames = StepListing.DefaultMaxFrames, seed = StepListing.Seed;
for (int i = 0; i < args.Length; i++)
{
    string a = args[i];
    string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException(a + " needs a value");
    try
    {
        switch (a)
        {
            case "--out": outDir = Next(); break;
            case "--only": only = Next().Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries); break;
            case "--frames": frames = int.Parse(Next(), CultureInfo.InvariantCulture); break;
            case "--seed": seed = int.Parse(Next(), CultureInfo.InvariantCulture); break;
            case "--picks":
                var kv = Next().Split('=', 2);
                if (kv.Length != 2) throw new ArgumentException("--picks is STAGE=I,J,...");
                picks[kv[0]] = kv[1].Split(',', StringSplitOptions.RemoveEmptyEntries)
                    .Select(x => int.Parse(x, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture)).ToArray();
                break;
            case "--part":
                var kn = Next().Split('/');
                if (kn.Length != 2 || !int.TryParse(kn[0], out part) || !int.TryParse(kn[1], out parts) || parts < 1 || part < 1 || part > parts)
                    throw new ArgumentException("--part is K/N with 1 <= K <= N");
                break;
            default: throw new ArgumentException("unknown option " + a);
        }
    }
    catch (Exception e) when (e is ArgumentException or FormatException or OverflowException)
    {
        Console.Error.WriteLine("scenesteps: " + e.Message);
        return 2;
    }
}
if (outDir is null)
{
    Console.Error.WriteLine("scenesteps: --out DIR is needed");
    return 2;
}

var known = SceneStage.Known.ToList();
static string ClassOf(string stage) => stage.Split(':')[0];
var classes = known.Select(ClassOf).Distinct().OrderBy(c => c, StringComparer.Ordinal).ToList();
if (only is not null)
{
    var unknown = only.Where(o => !known.Contains(o) && !classes.Contains(o)).ToList();
    if (unknown.Count > 0)
    {
        Console.Error.WriteLine("scenesteps: no stage for " + string.Join(", ", unknown) + "; the table has: " + SceneStage.Describe());
        return 2;
    }
}
var chosen = classes.Where((c, k) => k % parts == part - 1).ToList();
Directory.CreateDirectory(outDir);
var index = new StringBuilder();
int failed = 0;
foreach (string cls in chosen)
{
    // The class's own stage first, then its variants in the table's order.
    var stages = known.Where(s => ClassOf(s) == cls).OrderBy(s => s == cls ? 0 : 1).ToList();
    if (only is not null) stages = stages.Where(s => only.Contains(s) || only.Contains(cls)).ToList();
    if (stages.Count == 0) continue;
    var text = new StringBuilder();
    foreach (string stage in stages)
    {
        var r = StepListing.Play(stage, seed, frames, picks.TryGetValue(stage, out var p) ? p : null);
        if (text.Length > 0) text.Append("\n\n");
        text.Append(r.Text.Length > 0 ? r.Text : "# " + stage + "\n(" + r.Problem + ")\n");
        string line = stage + ": " + r.Steps.ToString(CultureInfo.InvariantCulture) + " steps"
                      + (r.Finished ? "" : "; " + r.Problem);
        if (!r.Finished) failed++;
        index.Append(line).Append('\n');
        Console.WriteLine(line);
    }
    File.WriteAllText(Path.Combine(outDir, cls + ".txt"), text.ToString());
}
File.WriteAllText(Path.Combine(outDir, parts > 1 ? "index-" + part.ToString(CultureInfo.InvariantCulture) + ".txt" : "index.txt"),
    index.ToString());
Console.WriteLine(failed == 0 ? "every stage reached its end" : failed.ToString(CultureInfo.InvariantCulture) + " stages did not reach their end");
return 0;
