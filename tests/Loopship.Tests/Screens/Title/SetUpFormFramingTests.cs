using Loopship.Core;
using Loopship.Core.Platform;
using Loopship.Screens.Title;
using Loopship.Tests.Fixtures;
using Loopship.Tests.Integration;

namespace Loopship.Tests.Screens.Title;

/// <summary>
/// The new game's set-up form played by keys (tools/demo/newgame.input: the name typed, the sex, the points, the colour,
/// the confirmation), every frame as the window lays it out (a frame or window is what its picture draws): each cursor holds what it marks (the typed name in the
/// name's frame, the colour's sample in the colour's), the confirmation's question stands in the middle of its window
/// with both answers inside it, and no window of the form runs past the frame.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class SetUpFormFramingTests
{
    [Theory]
    [InlineData(DeviceLanguage.English, "Start as this character?")]
    [InlineData(DeviceLanguage.Japanese, "この人物で始めますか？")]
    [InlineData(DeviceLanguage.ChineseSimplified, "以这个角色开始吗？")]
    public void The_forms_frames_hold_what_they_mark(DeviceLanguage language, string question)
    {
        var path = Path.Combine(AssetPaths.FindAssetsDirectory()!, "..", "tools", "demo", "newgame.input");
        var measurer = Loopship.Config.FontFileMeasurer.Load();
        Assert.NotNull(measurer);
        using var s = new GameSession(1, language: language, script: InputScript.Parse(File.ReadAllText(path)), measurer: measurer);
        var pics = new PackPictures(PackPictures.LanguageOf(language));
        var audit = new DrawnLayoutAudit(measurer, pics, null) { Bands = true };
        var rm = s.App.m_resourceManager;
        var clicks = new DrawnLayoutAudit(measurer, pics, null) { HitTest = p => rm.Scene.HitTest(p), ClickFit = true };
        var faults = new Dictionary<string, long>(); // each fault with the first frame it showed in
        var seen = new HashSet<string>();
        var missing = new[] { PellSetScreen.HintName, PellSetScreen.HintPoints }.Select(h => PellSetScreen.HintText(rm, h)).ToHashSet();
        var start = PellSetScreen.HintText(rm, PellSetScreen.HintStart).Split('\n').ToHashSet();
        s.Play.AutoForward = false;
        s.Play.Player = _ =>
        {
            var list = s.Host.LastFrame;
            long frame = s.Host.Host.FrameCount;
            clicks.Look(list, () => $"frame {frame}");
            // The form is up and idle (not fading in or under a window): its windows' words are set.
            bool? form = s.App.m_scriptParser!.m_sb.TryGetValue(0, out var top) && top is PellSetScreen p
                ? p.selectState == 0 && s.App.m_scriptParser.scriptQueue.Count == 0 : null;
            RectF? Drawn(string sprite)
            {
                foreach (ref readonly var c in list.Commands)
                    if (c.Kind == DrawKind.Image && c.Node?.Name == sprite && c.Color.A > 0.5f) return pics.Shown(in c);
                return null;
            }
            void Holds(string what, RectF inner, string frameName, RectF outer)
            {
                seen.Add(frameName);
                if (inner.X < outer.X - 1 || inner.Y < outer.Y - 1 || inner.Right > outer.Right + 1 || inner.Bottom > outer.Bottom + 1)
                    faults.TryAdd($"{what} {inner} is not inside {frameName} {outer}", frame);
            }
            foreach (ref readonly var c in list.Commands)
            {
                if (c.Kind == DrawKind.Text && c.ShownText.SequenceEqual("Ada") && Drawn("cursor_name") is RectF nameFrame)
                    foreach (var box in audit.LineBoxes(in c)) Holds("the typed name", box, "cursor_name", nameFrame);
                if (c.Kind == DrawKind.Image && c.Node?.Name is { Length: 3 } n && n[0] == 'c' && char.IsDigit(n[1]) && char.IsDigit(n[2])
                    && Drawn("cursor_color") is RectF colourFrame)
                    Holds("the colour's sample", DrawnLayoutAudit.Rect(in c), "cursor_color", colourFrame);
            }
            foreach (var window in new[] { "entry_window_please", "entry_window_start", "window_small" })
                if (Drawn(window) is RectF w)
                    Holds("the window", w, "the frame", new RectF(0, 0, Scene.FrameWidth, Scene.FrameHeight));
            // The request window says what is still missing, the start window how to start: inside their windows.
            foreach (var (window, words) in new[] { ("entry_window_please", missing), ("entry_window_start", start) })
            {
                if (Drawn(window) is not RectF w) continue;
                bool any = false;
                foreach (ref readonly var c in list.Commands)
                {
                    if (c.Kind != DrawKind.Text || c.Color.A < 0.5f || !words.Contains(c.ShownText.ToString())) continue;
                    any = true;
                    foreach (var box in audit.LineBoxes(in c)) Holds("the words " + c.ShownText.ToString(), box, window, w);
                }
                if (any) seen.Add(window + " words");
                else if (form.HasValue && form.Value) faults.TryAdd($"{window} holds no words", frame);
            }
            if (Drawn("window_small") is RectF small)
            {
                foreach (var answer in new[] { "action_yes", "action_no" })
                    if (Drawn(answer) is RectF a) Holds(answer, a, "window_small", small);
                foreach (ref readonly var c in list.Commands)
                {
                    if (c.Kind != DrawKind.Text || !c.ShownText.SequenceEqual(question)) continue;
                    foreach (var box in audit.LineBoxes(in c))
                    {
                        Holds("the question", box, "window_small", small);
                        float off = box.X + box.Width / 2 - (small.X + small.Width / 2);
                        if (MathF.Abs(off) > 12f) faults.TryAdd($"the question stands {off:F0} px off its window's middle", frame);
                    }
                }
            }
        };
        s.Play.RunUntil(() => false, 1100);
        Assert.True(seen.IsSupersetOf(new[] { "cursor_name", "cursor_color", "window_small", "the frame", "entry_window_please words",
            "entry_window_start words" }), "not seen: " + string.Join(", ", seen));
        Assert.True(faults.Count == 0, string.Join("\n", faults.Select(f => $"frame {f.Value}: {f.Key}")));
        Assert.True(clicks.Count == 0, clicks.Report());
    }

    /// <summary>
    /// While the name is typed, the field shows its caret inside its strip and the words under the name's box, on the
    /// card, say how the typing ends; once it has ended they are gone.
    /// </summary>
    [Fact]
    public void Typing_the_name_shows_the_caret_and_how_to_finish()
    {
        using var run = new TitleRun();
        var set = run.OpenSetUp();
        run.Play.Run(60);
        run.Tap(Key.Enter);
        run.Type("Ada");
        string hint = PellSetScreen.NameEditHintText(run.App.m_resourceManager, 1);
        Assert.Contains("Enter", hint);
        var card = PellSetScreen.Card;
        var cardBox = new RectF(card.X * (4f / 3f), card.Y * (4f / 3f), card.Width * (4f / 3f), card.Height * (4f / 3f));
        float boxBottom = PellSetScreen.NameBox.Bottom * (4f / 3f);
        bool caret = false, words = false;
        for (int frame = 0; frame < 60; frame++)
        {
            run.Play.Run(1);
            var cmds = run.Host.LastFrame.Commands;
            RectF? strip = null;
            foreach (ref readonly var c in cmds)
                if (ReferenceEquals(c.Node, set.inputField!.Background)) strip = DrawnLayoutAudit.Rect(in c);
            foreach (ref readonly var c in cmds)
            {
                var r = DrawnLayoutAudit.Rect(in c);
                if (c.Node?.Name == "nameInputFieldCaret" && strip is RectF st)
                {
                    caret = true;
                    Assert.True(r.X >= st.X && r.Right <= st.Right && r.Y >= st.Y && r.Bottom <= st.Bottom, $"the caret {r} is outside the strip {st}");
                }
                if (c.Kind == DrawKind.Text && c.Color.A > 0.5f && c.ShownText.SequenceEqual(hint))
                {
                    words = true;
                    Assert.True(r.Y >= boxBottom && r.X >= cardBox.X && r.Y < cardBox.Bottom, $"the words {r} stand off the card under the name's box");
                }
            }
        }
        Assert.True(caret, "no caret while the name is typed");
        Assert.True(words, "no words on how the typing ends");
        run.Tap(Key.Enter, settle: 12);
        foreach (ref readonly var c in run.Host.LastFrame.Commands)
            Assert.False(c.Kind == DrawKind.Text && c.Color.A > 0f && c.ShownText.SequenceEqual(hint), "the words stay after the typing ended");
    }

    /// <summary>Every colour's name, written where the form writes the colour chosen, stands inside the colour's tile
    /// with a margin on each side, in every language.</summary>
    [Theory]
    [InlineData(DeviceLanguage.English)]
    [InlineData(DeviceLanguage.Japanese)]
    [InlineData(DeviceLanguage.ChineseSimplified)]
    public void Every_colour_name_stands_inside_the_colours_tile(DeviceLanguage language)
    {
        var measurer = Loopship.Config.FontFileMeasurer.Load();
        Assert.NotNull(measurer);
        using var run = new TitleRun(language: language);
        var set = run.OpenSetUp();
        run.Play.Run(30);
        float size = 0f, middle = 0f;
        foreach (ref readonly var c in run.Host.LastFrame.Commands)
            if (ReferenceEquals(c.Node, set.m_textAreaMap["colorname"].textSpriteList[0]))
            {
                size = c.FontSize;
                var r = DrawnLayoutAudit.Rect(in c);
                middle = r.X + r.Width / 2f;
            }
        Assert.True(size > 0f, "the colour's name is not drawn");
        var t = PellSetScreen.ColourTile;
        float left = t.X * (4f / 3f), right = t.Right * (4f / 3f);
        Assert.Equal(12, Setting.ColorName.Length);
        foreach (var name in Setting.ColorName)
        {
            float w = measurer.MeasureWidth(name, size);
            Assert.True(middle - w / 2f >= left + 4f && middle + w / 2f <= right - 4f,
                $"\"{name}\" ({w:0} px wide about {middle:0}) runs past the colour's tile {left:0}..{right:0}");
        }
    }

    /// <summary>Where the form's panel ends across, in the frame: the art tool draws it from 36 to 506 of the 960 frame.</summary>
    private const float PanelRight = 506f * 4f / 3f;

    /// <summary>The name typed, then the cursor moved down over the six ability rows, one every 20 frames.</summary>
    private const string AbilityWalk = "400 tap Enter\n520 tap Enter\n640 tap Enter\n660 text Ada\n665 tap Enter\n"
        + "700 tap DownArrow\n720 tap DownArrow\n740 tap DownArrow\n760 tap DownArrow\n780 tap DownArrow\n800 tap DownArrow\n";

    /// <summary>
    /// With the cursor on each ability row the abilities window stands beside the form's panel, not over its edge, and
    /// shows, whole and inside it at a readable size, the words of that row's ability (a different text for each); and
    /// every frame of the form, read with the scene's hit test, lights no part of another row's hit area and shows no
    /// button that no click takes (see <see cref="DrawnLayoutAudit.HitTest"/>).
    /// </summary>
    [Theory]
    [InlineData(DeviceLanguage.English)]
    [InlineData(DeviceLanguage.Japanese)]
    [InlineData(DeviceLanguage.ChineseSimplified)]
    public void The_abilities_window_tells_what_the_ability_under_the_cursor_does(DeviceLanguage language)
    {
        var measurer = Loopship.Config.FontFileMeasurer.Load();
        Assert.NotNull(measurer);
        using var s = new GameSession(1, language: language, script: InputScript.Parse(AbilityWalk), measurer: measurer);
        var pics = new PackPictures(PackPictures.LanguageOf(language));
        var audit = new DrawnLayoutAudit(measurer, pics, null);
        var rm = s.App.m_resourceManager;
        var clicks = new DrawnLayoutAudit(measurer, pics, null) { HitTest = p => rm.Scene.HitTest(p), ClickFit = true };
        var faults = new Dictionary<string, long>();
        var shown = new HashSet<int>();
        var texts = new HashSet<string>();
        // The looks of what the form draws: names on lines, plates over rims, headings alone, plates over labels.
        clicks.ReadLooks(PackPictures.LanguageOf(language));
        s.Play.AutoForward = false;
        s.Play.Player = _ =>
        {
            var list = s.Host.LastFrame;
            long frame = s.Host.Host.FrameCount;
            if (!s.App.m_scriptParser!.m_sb.TryGetValue(0, out var screen) || screen is not PellSetScreen form) return;
            clicks.Look(list, () => $"frame {frame}, cell {form.selectTgt}");
            RectF? window = null;
            foreach (ref readonly var c in list.Commands)
                if (c.Kind == DrawKind.Image && c.Node?.Name == "window_parameter" && c.Color.A > 0.5f) window = pics.Shown(in c);
            int row = form.selectTgt / 10, col = form.selectTgt % 10;
            if (row is < 1 or > 6 || col != 0 || form.selectState != 0)
            {
                if (window is not null && row is < 1 or > 6) faults.TryAdd("the abilities window is up off the ability rows", frame);
                return;
            }
            if (window is not RectF w)
            {
                faults.TryAdd($"no abilities window on ability row {row}", frame);
                return;
            }
            if (w.X < PanelRight + 4f) faults.TryAdd($"the abilities window {w} lies over the panel's edge at {PanelRight:F0}", frame);
            if (w.Right > Scene.FrameWidth - 4f) faults.TryAdd($"the abilities window {w} runs to the frame's edge", frame);
            var want = PellSetScreen.AbilityHelpText(rm, row - 1).Split('\n').Where(l => l.Length > 0).ToList();
            var drawn = new List<string>();
            foreach (ref readonly var c in list.Commands)
            {
                if (c.Kind != DrawKind.Text || c.Color.A < 0.5f) continue;
                var t = c.ShownText.ToString();
                if (!want.Contains(t)) continue;
                drawn.Add(t);
                if (c.FontSize < 20f) faults.TryAdd($"\"{t}\" is drawn at {c.FontSize:F1} px", frame);
                foreach (var box in audit.LineBoxes(in c))
                    if (box.X < w.X + 8 || box.Right > w.Right - 8 || box.Y < w.Y || box.Bottom > w.Bottom - 8)
                        faults.TryAdd($"\"{t}\" {box} is not inside the abilities window {w}", frame);
            }
            var missing = want.Except(drawn).ToList();
            if (missing.Count > 0) faults.TryAdd($"ability row {row} lacks \"{string.Join(" / ", missing)}\"", frame);
            else
            {
                shown.Add(row);
                texts.Add(want[0]);
            }
        };
        s.Play.RunUntil(() => false, 830);
        Assert.True(faults.Count == 0, string.Join("\n", faults.Select(f => $"frame {f.Value}: {f.Key}")));
        Assert.True(clicks.Count == 0, clicks.Report());
        Assert.Equal(new[] { 1, 2, 3, 4, 5, 6 }, shown.Order());
        Assert.Equal(6, texts.Count); // each ability its own words
    }
}

