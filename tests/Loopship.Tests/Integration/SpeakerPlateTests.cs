using Loopship.Config;
using Loopship.Core;
using Loopship.Core.Platform;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using Loopship.Tests.Core.Dialogue;
using Loopship.Tests.Fixtures;
using SkiaSharp;

namespace Loopship.Tests.Integration;

/// <summary>
/// Who speaks a line reads from the message window at a glance. Every scene demo is played as tools/demo/scene.input
/// presses on through it, and each line the scene says is read in the window as it is shown: a person's line stands
/// under that person's own name plate, the player's and the narration's under none, the ship's voice under its plate;
/// the picture of the line's target names that person and no one else. The pictures themselves keep the two apart:
/// the target's picture is that person's face beside a bar round the name, the speaker's plate a bar with no face.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class SpeakerPlateTests
{
    public static TheoryData<string> Scenes()
    {
        var data = new TheoryData<string>();
        foreach (string k in SceneStage.Known.Order(StringComparer.Ordinal)) data.Add(k);
        return data;
    }

    /// <summary>The lines queued through the scene kit: the text as the window is given it, the speaker and the person
    /// spoken to.</summary>
    private sealed class Said : SceneKit.ILineWatcher
    {
        public readonly List<(string Text, int From, int To)> Lines = [];

        void SceneKit.ILineWatcher.Said(SceneKit kit, int row, int from, int to, int[] fill)
        {
            var names = fill.Select(f => (string?)SceneKit.Name(f)).ToArray();
            var parts = kit.Split(kit.Row(row), names);
            if (parts.Count > 0 && parts[0].Length > 0) Lines.Add((parts[0], from, to));
        }
    }

    private readonly record struct Shown(string Text, bool Speaker, string SpeakerName, bool Listener, bool PlayerListener, string ListenerName);

    private static string SeatName(int seat)
        => Data.gd?.chara is { } c && seat >= 0 && seat < c.Count && (uint)c[seat].id < (uint)Data.Chara.Length ? Data.Chara[c[seat].id].name ?? "" : "";

    // Character 2 goes by another name while the story hides who she is.
    private static bool Alias(int seat)
        => Data.gd?.chara is { } c && seat >= 0 && seat < c.Count && c[seat].id == 2 && ((Data.gd.baseData.sce_flg >> 31) & 3) != 0;

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Every_line_shows_its_own_speakers_plate(string scene)
    {
        var demo = SceneDemo.Create(scene, null, null, out var error);
        Assert.True(demo is not null, error);
        var script = InputScript.Parse(File.ReadAllText(Path.Combine(AssetPaths.FindAssetsDirectory()!, "..", "tools", "demo", "scene.input")));
        var said = new Said();
        var shown = new List<Shown>();
        var faults = new List<string>();
        int matched = 0;
        using (var s = new GameSession(1, language: DeviceLanguage.Japanese, script: script))
        {
            s.Play.AutoForward = false;
            s.Play.Player = _ =>
            {
                demo.Frame(s.App);
                var sp = Data.sp;
                if (sp is null || !sp.m_sb.TryGetValue(ScriptParser.MessageLayer, out var w) || w is null || !w.IsActive) return;
                if (!w.m_textAreaMap.TryGetValue("test", out var area) || !area.visible || area.Given.Length == 0) return;
                // A line is read once it has typed to its end, as the player reads it.
                if (!area.Finished()) return;
                if (shown.Count > 0 && shown[^1].Text == area.Given) return;
                var now = new Shown(area.Given, DialogueFixture.Visible(w, 300), DialogueFixture.Text(w, "mainname"),
                    DialogueFixture.Visible(w, 400), DialogueFixture.Visible(w, 410), DialogueFixture.Text(w, "targetname"));
                shown.Add(now);
                int i = said.Lines.FindIndex(l => l.Text == now.Text);
                if (i < 0) return;
                var (_, from, to) = said.Lines[i];
                said.Lines.RemoveRange(0, i + 1);
                matched++;
                string line = $"\"{now.Text.Replace('\n', ' ')}\" (seat {from} to {to})";
                if (from >= 1)
                {
                    if (!now.Speaker || now.SpeakerName.Length == 0 || (!Alias(from) && now.SpeakerName != SeatName(from)))
                        faults.Add($"{line}: under {(now.Speaker ? "the plate of " + now.SpeakerName : "no plate")}, not {SeatName(from)}'s");
                }
                else if (from >= -1)
                {
                    if (now.Speaker || now.SpeakerName.Length > 0) faults.Add($"{line}: the player's or the narration's line under {now.SpeakerName}'s plate");
                }
                else if (!now.Speaker || now.SpeakerName.Length == 0) faults.Add($"{line}: the voice's line under no plate");
                if (to >= 1)
                {
                    if (!now.Listener || now.PlayerListener || (!Alias(to) && now.ListenerName != SeatName(to)))
                        faults.Add($"{line}: said to {SeatName(to)}, the listener's picture names {now.ListenerName}");
                }
                else if (to == 0)
                {
                    if (!now.PlayerListener || now.Listener) faults.Add($"{line}: said to the player, the player's picture not shown");
                }
                else if (now.Listener || now.PlayerListener) faults.Add($"{line}: said to no one, a listener's picture shown ({now.ListenerName})");
                // No name stands as the speaker's and the listener's at once, but a person who talks to themself.
                if (now.Speaker && now.SpeakerName.Length > 0 && now.SpeakerName == now.ListenerName && from != to)
                    faults.Add($"{line}: {now.SpeakerName} named as speaker and as listener");
            };
            SceneKit.Watcher = said;
            try { s.Play.RunUntil(() => false, 4200); }
            catch (StallException) { }
            finally { SceneKit.Watcher = null; }
        }
        Assert.True(faults.Count == 0, $"{scene}:\n" + string.Join("\n", faults));
        Assert.True(shown.Count == 0 || matched > 0 || said.Lines.Count == 0, $"{scene}: {shown.Count} lines shown, none of them read against its speaker");
    }

    /// <summary>The pictures the window shows for the speaker and for the line's target, in every language's atlas
    /// and the player's own in every colour.</summary>
    public static TheoryData<string, string, bool> Pictures()
    {
        var data = new TheoryData<string, string, bool>();
        var layout = InterfaceAtlasLayout.All.Single(l => l.Name == "interface");
        foreach (string suffix in new[] { "_JP", "_EN", "_ZH" })
        {
            foreach (var r in layout.Rects.Where(r => r.Sprite.StartsWith("name_", StringComparison.Ordinal)))
                data.Add(layout.Path + suffix, r.Sprite, false);
            foreach (var r in TargetRects(layout))
                data.Add(layout.Path + suffix, r.Sprite, true);
        }
        for (int k = 0; k < 12; k++) data.Add("system/charaIndex_0_" + k, "", true);
        return data;
    }

    private static IEnumerable<AtlasRect> TargetRects(AtlasLayout layout)
        => layout.Rects.Where(r => r.Sprite.StartsWith("charaIndex_", StringComparison.Ordinal) && char.IsDigit(r.Sprite[^1]));

    private static SKBitmap Picture(string file)
    {
        string path = Path.Combine(AssetPaths.FindAssetsDirectory()!, "textures", file + ".png");
        var bitmap = SKBitmap.Decode(path);
        Assert.True(bitmap is not null, path);
        return bitmap;
    }

    [Theory]
    [MemberData(nameof(Pictures))]
    public void The_targets_picture_is_a_face_beside_its_name_the_speakers_plate_a_bar(string file, string sprite, bool target)
    {
        using var atlas = Picture(file);
        var r = sprite.Length == 0 ? new AtlasRect("", 0, 0, atlas.Width, atlas.Height, true)
            : InterfaceAtlasLayout.All.Single(l => l.Name == "interface").Rects.Single(x => x.Sprite == sprite);
        int h = Math.Min(r.H, target ? InterfaceAtlasLayout.ListenerPlateHeight : InterfaceAtlasLayout.SpeakerPlateHeight);
        int top = h - InterfaceAtlasLayout.NameBarHeight, mid = top + InterfaceAtlasLayout.NameBarHeight / 2;
        bool Ink(int x, int y) => atlas.GetPixel(r.X + x, r.Y + y).Alpha > 40;
        string what = $"{file} {sprite}";
        int bar = target ? InterfaceAtlasLayout.TargetFaceWidth + InterfaceAtlasLayout.TargetFaceGap : 0;
        // Above the bar the picture is clear (the target's face aside): the name is written on the bar.
        for (int y = 0; y < top - 2; y++)
            for (int x = bar; x < r.W; x += 3)
                Assert.False(Ink(x, y), $"{what}: drawn at {x},{y}, above the bar round the name (from {top})");
        // The bar round the name.
        Assert.True(Ink(bar + 20, mid) && Ink(r.W - 20, mid), $"{what}: no bar round the name at its foot");
        if (target)
        {
            // The face fills its place from the picture's top to the bar's foot, apart from the bar.
            int f = InterfaceAtlasLayout.TargetFaceWidth;
            Assert.True(Ink(f / 2, 4) && Ink(f / 2, h / 2) && Ink(f / 2, h - 4), $"{what}: no face at the picture's left");
            Assert.False(Ink(f + InterfaceAtlasLayout.TargetFaceGap / 2, mid), $"{what}: the face runs into the bar");
        }
        else Assert.True(Ink(10, top + 8) && Ink(10, h - 8), $"{what}: the speaker's plate does not start at its left edge");
    }

    /// <summary>
    /// The face the target's picture shows is that person's: set beside every face the tellers' pictures show (the
    /// same small portrait, larger), it is most like its own person's, and the player's own picture in each colour is
    /// most like the player's face in that colour: the one face on the plate of that colour (a face's rim is one light
    /// line for everyone, so the plate's ground, beside the face, is what tells the colours apart).
    /// </summary>
    [Theory]
    [InlineData("_JP")]
    [InlineData("_EN")]
    [InlineData("_ZH")]
    [InlineData("")]
    public void The_targets_picture_shows_the_face_of_that_very_person(string suffix)
    {
        var layout = InterfaceAtlasLayout.All.Single(l => l.Name == "interface");
        var targets = new List<(string Who, SKBitmap Face)>();
        var faces = new List<(string Who, SKBitmap Face)>();
        var open = new List<SKBitmap>();
        try
        {
            if (suffix.Length > 0)
            {
                var atlas = Picture(layout.Path + suffix);
                open.Add(atlas);
                foreach (var r in TargetRects(layout))
                {
                    string who = r.Sprite["charaIndex_".Length..];
                    targets.Add((who, TargetFace(atlas, r.X, r.Y, Math.Min(r.H, InterfaceAtlasLayout.ListenerPlateHeight))));
                    var tellers = layout.Rects.Where(x => x.Sprite == "charaTelling_" + who).ToList();
                    Assert.True(tellers.Count == 1, "no teller's face charaTelling_" + who + " to set the target's beside");
                    var t = tellers[0];
                    faces.Add((who, TellerFace(atlas, t.X, t.Y, t.W, t.H, Math.Min(r.H, InterfaceAtlasLayout.ListenerPlateHeight))));
                }
            }
            else
            {
                for (int k = 0; k < 12; k++)
                {
                    var mine = Picture("system/charaIndex_0_" + k);
                    var teller = Picture("system/charaTelling_0_" + k);
                    open.Add(mine);
                    open.Add(teller);
                    int h = Math.Min(mine.Height, InterfaceAtlasLayout.ListenerPlateHeight);
                    // The plate's ground beside the face: a patch just inside the rim on the left, a fifth of the way
                    // down, clear of the hair on both.
                    targets.Add(("0_" + k, Cut(mine, new SKRectI(6, h / 5 - 2, 9, h / 5 + 2))));
                    faces.Add(("0_" + k, Cut(teller, new SKRectI(8, teller.Height / 5 - 2, 14, teller.Height / 5 + 2))));
                }
            }
            Assert.True(targets.Count >= 12, $"{targets.Count} target pictures");
            var faults = new List<string>();
            foreach (var (who, face) in targets)
            {
                var near = faces.Select(f => (f.Who, Distance: suffix.Length > 0 ? Distance(face, f.Face) : GroundDistance(face, f.Face)))
                    .OrderBy(f => f.Distance).ToList();
                if (near[0].Who != who) faults.Add($"charaIndex_{who} looks most like charaTelling_{near[0].Who} ({near[0].Distance:F1}), then {string.Join(", ", near.Skip(1).Take(2).Select(n => n.Who + " " + n.Distance.ToString("F1")))}");
            }
            Assert.True(faults.Count == 0, string.Join("\n", faults));
        }
        finally
        {
            foreach (var b in targets.Concat(faces).Select(t => t.Face).Concat(open)) b.Dispose();
        }
    }

    // The face of a target's picture: the part left of its name bar, as tall as the picture is drawn, in a small grid.
    private static SKBitmap TargetFace(SKBitmap from, int x, int y, int h)
        => Cut(from, new SKRectI(x, y, x + InterfaceAtlasLayout.TargetFaceWidth, y + h));

    // A teller's face laid as the target's is: the portrait is drawn to the picture's height and centred across it, so
    // its middle, as wide against its height as the target's face, holds the same head.
    private static SKBitmap TellerFace(SKBitmap from, int x, int y, int w, int h, int targetHeight)
    {
        int wide = (int)Math.Round(InterfaceAtlasLayout.TargetFaceWidth * h / (double)targetHeight);
        int left = x + (w - wide) / 2;
        return Cut(from, new SKRectI(left, y, left + wide, y + h));
    }

    private const int GridW = 15, GridH = 18;

    private static SKBitmap Cut(SKBitmap from, SKRectI part)
    {
        using var piece = new SKBitmap(part.Width, part.Height);
        Assert.True(from.ExtractSubset(piece, part), $"no part {part} in a picture of {from.Width} by {from.Height}");
        var small = new SKBitmap(new SKImageInfo(GridW, GridH, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        using var copy = piece.Copy(SKColorType.Rgba8888);
        Assert.True(copy.ScalePixels(small, new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.None)));
        return small;
    }

    // How far apart two strips of a plate's ground are in colour: the mean colour of each against the other's.
    private static double GroundDistance(SKBitmap a, SKBitmap b)
    {
        static (double R, double G, double B) Ground(SKBitmap g)
        {
            double r = 0, gr = 0, bl = 0;
            int n = 0;
            for (int y = 0; y < GridH; y++)
                for (int x = 0; x < GridW; x++)
                {
                    var p = g.GetPixel(x, y);
                    if (p.Alpha < 200) continue;
                    (r, gr, bl, n) = (r + p.Red, gr + p.Green, bl + p.Blue, n + 1);
                }
            return n == 0 ? (0, 0, 0) : (r / n, gr / n, bl / n);
        }
        var (ar, ag, ab) = Ground(a);
        var (br, bg, bb) = Ground(b);
        return (Math.Abs(ar - br) + Math.Abs(ag - bg) + Math.Abs(ab - bb)) / 3;
    }

    // The mean difference of two small grids' colours, each pixel over black by its alpha.
    private static double Distance(SKBitmap a, SKBitmap b)
    {
        double sum = 0;
        for (int y = 0; y < GridH; y++)
            for (int x = 0; x < GridW; x++)
            {
                SKColor p = a.GetPixel(x, y), q = b.GetPixel(x, y);
                sum += Math.Abs(p.Red * p.Alpha / 255.0 - q.Red * q.Alpha / 255.0) + Math.Abs(p.Green * p.Alpha / 255.0 - q.Green * q.Alpha / 255.0)
                       + Math.Abs(p.Blue * p.Alpha / 255.0 - q.Blue * q.Alpha / 255.0);
            }
        return sum / (GridW * GridH * 3);
    }
}
