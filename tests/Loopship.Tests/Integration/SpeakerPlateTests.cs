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
/// the picture of the person spoken to names that person and no one else. The pictures themselves keep the two apart:
/// the listener's picture is an arrow pointing at a bar round the name, the speaker's plate a bar with no arrow, so a
/// line the player says to someone never reads as that person's.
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

    /// <summary>The pictures the window shows for the speaker and for the person spoken to, in every language's atlas
    /// and the player's own in every colour.</summary>
    public static TheoryData<string, string, bool> Pictures()
    {
        var data = new TheoryData<string, string, bool>();
        var layout = InterfaceAtlasLayout.All.Single(l => l.Name == "interface");
        foreach (string suffix in new[] { "_JP", "_EN", "_ZH" })
        {
            foreach (var r in layout.Rects.Where(r => r.Sprite.StartsWith("name_", StringComparison.Ordinal)))
                data.Add(layout.Path + suffix, r.Sprite, false);
            foreach (var r in layout.Rects.Where(r => r.Sprite.StartsWith("charaIndex_", StringComparison.Ordinal) && char.IsDigit(r.Sprite[^1])))
                data.Add(layout.Path + suffix, r.Sprite, true);
        }
        for (int k = 0; k < 12; k++) data.Add("system/charaIndex_0_" + k, "", true);
        return data;
    }

    [Theory]
    [MemberData(nameof(Pictures))]
    public void The_listeners_picture_points_at_a_name_the_speakers_plate_does_not(string file, string sprite, bool listener)
    {
        string path = Path.Combine(AssetPaths.FindAssetsDirectory()!, "textures", file + ".png");
        using var atlas = SKBitmap.Decode(path);
        Assert.True(atlas is not null, path);
        var r = sprite.Length == 0 ? new AtlasRect("", 0, 0, atlas.Width, atlas.Height, true)
            : InterfaceAtlasLayout.All.Single(l => l.Name == "interface").Rects.Single(x => x.Sprite == sprite);
        int h = Math.Min(r.H, listener ? InterfaceAtlasLayout.ListenerPlateHeight : InterfaceAtlasLayout.SpeakerPlateHeight);
        int top = h - InterfaceAtlasLayout.NameBarHeight, mid = top + InterfaceAtlasLayout.NameBarHeight / 2;
        bool Ink(int x, int y) => atlas.GetPixel(r.X + x, r.Y + y).Alpha > 40;
        string what = $"{file} {sprite}";
        // Above the bar the picture is clear: the name is written on the bar, not on an empty plate's foot.
        for (int y = 0; y < top - 2; y++)
            for (int x = 0; x < r.W; x += 3)
                Assert.False(Ink(x, y), $"{what}: drawn at {x},{y}, above the bar round the name (from {top})");
        int a = InterfaceAtlasLayout.ListenerArrowWidth;
        // The bar round the name.
        Assert.True(Ink(a + 20, mid) && Ink(r.W - 20, mid), $"{what}: no bar round the name at its foot");
        if (listener)
        {
            // The arrow, and the gap between its tip and the bar.
            Assert.True(Ink(10, mid) && Ink(a - 10, mid), $"{what}: no arrow left of the listener's name");
            Assert.False(Ink(a - 2, mid - 12) || Ink(a - 2, mid + 12), $"{what}: the arrow's head runs into the bar");
            Assert.False(Ink(10, top + 3) || Ink(10, h - 3), $"{what}: the arrow is a plate, not an arrow");
        }
        else Assert.True(Ink(10, top + 8) && Ink(10, h - 8), $"{what}: the speaker's plate does not start at its left edge");
    }
}
