using System.Numerics;
using System.Text;
using System.Text.RegularExpressions;
using Loopship.Core;
using Loopship.Core.Platform;

namespace Loopship.Tests.Integration;

/// <summary>
/// Reads recorded frames of the headless platform for texts a player must never see: the stand-in of a text table's
/// missing row ("[Entity_ScreenText 19:27]", "[scenarioBase 4:12]", "[4:12]"), of a speech list's missing entry
/// ("[chara 5:t_suspect]"), of a key with no glyph ("[button 3]"), a name slot "{0}".."{5}" left unfilled, and a name
/// plate drawn with no name on it. Every distinct offender is kept once with where it was first seen.
/// </summary>
internal sealed partial class DrawnTextAudit
{
    [GeneratedRegex(@"\[(?:[A-Za-z_]+ )?-?\d+:-?\d+\]|\[chara -?\d+:[^\]\[]+\]|\[button [^\]\[]*\]|\{[0-5]\}")]
    private static partial Regex PlaceholderPattern();

    /// <summary>The first placeholder in <paramref name="text"/>, or null when it has none.</summary>
    public static string? Placeholder(string? text)
    {
        if (string.IsNullOrEmpty(text) || (text.IndexOf('[') < 0 && text.IndexOf('{') < 0)) return null;
        var m = PlaceholderPattern().Match(text);
        return m.Success ? m.Value : null;
    }

    /// <summary>A name plate's backing: the speaker's and target's plates of the message window.</summary>
    public static bool IsNamePlate(string? node) => node is not null && node.StartsWith("name_", StringComparison.Ordinal);

    /// <summary>Frames a name plate must stay empty to count.</summary>
    public const int EmptyPlateFrames = 4;

    private readonly Dictionary<string, string> _offenders = new();
    private readonly Dictionary<SceneNode, int> _emptyRuns = new();
    private readonly HashSet<SceneNode> _emptyNow = new();
    private readonly List<string> _order = new();

    /// <summary>Texts read (non-blank text commands), over all frames.</summary>
    public long TextsRead { get; private set; }

    /// <summary>Name plates seen with a name on them.</summary>
    public long FilledPlates { get; private set; }

    /// <summary>The distinct offenders in the order first seen, each with where it was.</summary>
    public IEnumerable<string> Offenders => _order.Select(k => k + "  <- " + _offenders[k]);

    public int Count => _order.Count;

    /// <summary>Reads one recorded frame; <paramref name="where"/> tells the game's place (state, loop, day, frame).</summary>
    public void Look(DrawList frame, Func<string> where)
    {
        var cmds = frame.Commands;
        for (int i = 0; i < cmds.Length; i++)
        {
            ref readonly var c = ref cmds[i];
            if (c.Kind == DrawKind.Text)
            {
                if (string.IsNullOrWhiteSpace(c.Text)) continue;
                TextsRead++;
                var p = Placeholder(c.Text);
                if (p != null) Add($"\"{p}\" in \"{Clip(c.Text!)}\" on {Screen(c.Layer)}", where);
            }
            else if (c.Kind == DrawKind.Image && IsNamePlate(c.Node?.Name) && c.Color.A >= 0.5f)
            {
                if (HasText(cmds, in c)) FilledPlates++;
                else
                {
                    // A plate shown a frame before its name is written is no empty plate to the eye; one left empty is.
                    _emptyNow.Add(c.Node!);
                    int run = _emptyRuns.GetValueOrDefault(c.Node!) + 1;
                    _emptyRuns[c.Node!] = run;
                    if (run == EmptyPlateFrames) Add($"empty name plate {c.Node!.Name} on {Screen(c.Layer)}", where);
                }
            }
        }
        foreach (var node in _emptyRuns.Keys.ToArray())
            if (!_emptyNow.Contains(node)) _emptyRuns.Remove(node);
        _emptyNow.Clear();
    }

    private void Add(string what, Func<string> where)
    {
        if (_offenders.ContainsKey(what)) return;
        _offenders[what] = where();
        _order.Add(what);
    }

    /// <summary>A non-blank text of the plate's layer drawn over the plate.</summary>
    private static bool HasText(ReadOnlySpan<DrawCommand> cmds, in DrawCommand plate)
    {
        var (a0, a1) = Rect(in plate);
        foreach (ref readonly var t in cmds)
        {
            if (t.Kind != DrawKind.Text || !ReferenceEquals(t.Layer, plate.Layer) || t.ShownText.IsWhiteSpace()) continue;
            var (b0, b1) = Rect(in t);
            if (b0.X < a1.X && a0.X < b1.X && b0.Y < a1.Y && a0.Y < b1.Y) return true;
        }
        return false;
    }

    private static (Vector2, Vector2) Rect(in DrawCommand c)
    {
        var min = c.Position - c.Origin;
        return (min, min + Vector2.Max(c.Size, new Vector2(1f, 1f)));
    }

    /// <summary>A layer told as its screen class and layer number.</summary>
    internal static string Screen(SceneLayer layer)
    {
        string n = layer.Name;
        int k = n.IndexOf("Canvas", StringComparison.Ordinal);
        return k < 0 ? n : n[..k] + " at layer " + n[(k + 6)..];
    }

    /// <summary>A layer's screen class (its canvas name before "Canvas").</summary>
    internal static string ScreenClass(SceneLayer layer)
    {
        int k = layer.Name.IndexOf("Canvas", StringComparison.Ordinal);
        return k < 0 ? layer.Name : layer.Name[..k];
    }

    private static string Clip(string text)
    {
        var s = text.Replace("\n", "\\n");
        return s.Length <= 90 ? s : s[..87] + "...";
    }

    public string Report()
    {
        var sb = new StringBuilder();
        sb.Append(Count).Append(" distinct offender(s):\n");
        foreach (var o in Offenders) sb.Append("  ").Append(o).Append('\n');
        return sb.ToString();
    }
}
