using Loopship.Core;
using Loopship.Core.Platform;
using Loopship.Tests.Fixtures;
using Loopship.Tests.Integration;

namespace Loopship.Tests.Screens.Title;

/// <summary>
/// The new game's set-up form played by keys (tools/demo/newgame.input: the name typed, the sex, the points, the colour,
/// the confirmation), every frame as the window lays it out: each cursor holds what it marks (the typed name in the
/// name's frame, the colour's sample in the colour's), the confirmation's question stands in the middle of its window
/// with both answers inside it, and no window of the form runs past the frame.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class SetUpFormFramingTests
{
    [Theory]
    [InlineData(DeviceLanguage.English, "Start with this profile?")]
    [InlineData(DeviceLanguage.Japanese, "この設定で始めますか？")]
    [InlineData(DeviceLanguage.ChineseSimplified, "以此设定开始吗？")]
    public void The_forms_frames_hold_what_they_mark(DeviceLanguage language, string question)
    {
        var path = Path.Combine(AssetPaths.FindAssetsDirectory()!, "..", "tools", "demo", "newgame.input");
        var measurer = Loopship.Config.FontFileMeasurer.Load();
        Assert.NotNull(measurer);
        using var s = new GameSession(1, language: language, script: InputScript.Parse(File.ReadAllText(path)), measurer: measurer);
        var audit = new DrawnLayoutAudit(measurer, new PackPictures(PackPictures.LanguageOf(language)), null) { Bands = true };
        var faults = new Dictionary<string, long>(); // each fault with the first frame it showed in
        var seen = new HashSet<string>();
        s.Play.AutoForward = false;
        s.Play.Player = _ =>
        {
            var list = s.Host.LastFrame;
            long frame = s.Host.Host.FrameCount;
            RectF? Drawn(string sprite)
            {
                foreach (ref readonly var c in list.Commands)
                    if (c.Kind == DrawKind.Image && c.Node?.Name == sprite && c.Color.A > 0.5f) return DrawnLayoutAudit.Rect(in c);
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
        Assert.True(seen.IsSupersetOf(new[] { "cursor_name", "cursor_color", "window_small", "the frame" }), "not seen: " + string.Join(", ", seen));
        Assert.True(faults.Count == 0, string.Join("\n", faults.Select(f => $"frame {f.Value}: {f.Key}")));
    }
}
