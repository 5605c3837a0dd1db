using System.Numerics;
using Loopship.Core;
using Loopship.Core.Platform;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Integration;

/// <summary>
/// Banners and caption plates laid on a window (the discussion's command-name banner over the message window): each
/// stands on the window or clear of it, never across its rim (see <see cref="DrawnLayoutAudit.BannerRims"/>).
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class BannerRimTests
{
    private static readonly ITextMeasurer Measurer = new FixedTextMeasurer();

    /// <summary>Where the message window stands on the frame (the interface's authoring units at 4/3).</summary>
    private static readonly Vector2 WindowAt = new(38f, 533.3f);

    /// <summary>
    /// The pack's message window and, laid on it, a plate of the pack's (the day plate, 70 pixels high) or a person's
    /// plate: a plate wholly on the window or wholly above it lies on no rim; one across the window's top rim, or its
    /// left rim, does; a person's plate is no banner (the name plates' own rule reads those).
    /// </summary>
    [Theory]
    [InlineData("window_date", 400f, 600f, 0)]
    [InlineData("window_date", 400f, 460f, 0)]
    [InlineData("window_date", 400f, 500f, 1)]
    [InlineData("window_date", 0f, 600f, 1)]
    [InlineData("name_human", 400f, 500f, 0)]
    public void The_audit_counts_a_plate_lying_over_the_rim_of_a_window(string sprite, float x, float y, int offenders)
    {
        var scene = new Scene(Measurer);
        var layer = scene.CreateLayer("InterfaceScreenCanvas50", 0);
        AtlasPicture(layer, "window_messege", WindowAt.X, WindowAt.Y);
        AtlasPicture(layer, sprite, x, y);
        var audit = new DrawnLayoutAudit(Measurer, new PackPictures(1)) { BannerRims = true };
        var frame = new DrawList();
        for (int read = 0; read < 2; read++)
        {
            scene.BuildDrawList(frame);
            audit.Look(frame, () => "read " + read);
        }
        Assert.True(audit.Count == offenders, audit.Report());
        if (offenders > 0) Assert.Contains("lies over the rim of window_messege", audit.Report(), StringComparison.Ordinal);
    }

    /// <summary>
    /// The scenes a player meets over the message window, played by the demos' keys and read every frame: the
    /// discussion with the player's command and the others' (the command-name banner up over the window), the vote, the
    /// morning's reports, the vote's aftermath, the skill list over a discussion and the first tutorial loop's second
    /// day. No banner or caption plate of theirs lies across the rim of a window under it, in any language.
    /// </summary>
    [Theory]
    [MemberData(nameof(Scenes))]
    public void No_banner_of_the_day_scenes_lies_over_a_window_rim(string stage, string? start, string? picks, string input, int frames,
        string screen, bool banner, DeviceLanguage language)
    {
        var demo = Loopship.Game.Scenario.SceneDemo.Create(stage, start, picks?.Split(',').Select(int.Parse), out var error);
        Assert.True(demo is not null, error);
        var path = Path.Combine(AssetPaths.FindAssetsDirectory()!, "..", "tools", "demo", input);
        var measurer = Loopship.Config.FontFileMeasurer.Load();
        Assert.NotNull(measurer);
        using var s = new GameSession(1, language: language, script: InputScript.Parse(File.ReadAllText(path)), measurer: measurer);
        var audit = new DrawnLayoutAudit(measurer, new PackPictures(PackPictures.LanguageOf(language))) { BannerRims = true };
        int banners = 0;
        s.Play.AutoForward = false;
        s.Play.Player = _ =>
        {
            demo.Frame(s.App);
            var frame = s.Host.LastFrame;
            foreach (ref readonly var c in frame.Commands)
                if (c.Kind == DrawKind.Image && c.Color.A >= 0.5f && c.Node?.Name == "window_skill") { banners++; break; }
            audit.Look(frame, () => $"frame {s.Host.Host.FrameCount}");
        };
        s.Play.RunUntil(() => false, frames);
        Assert.True(audit.Screens.Contains(screen), "not reached: " + screen + "; seen: " + string.Join(", ", audit.Screens.Order()));
        if (banner) Assert.True(banners > 0, "no command-name banner drawn");
        var rims = audit.Offenders.Where(o => o.StartsWith("the banner ", StringComparison.Ordinal)).ToList();
        Assert.True(rims.Count == 0, string.Join("\n", rims));
    }

    public static TheoryData<string, string?, string?, string, int, string, bool, DeviceLanguage> Scenes()
    {
        var data = new TheoryData<string, string?, string?, string, int, string, bool, DeviceLanguage>();
        foreach (var language in new[] { DeviceLanguage.English, DeviceLanguage.Japanese, DeviceLanguage.ChineseSimplified })
        {
            data.Add("RavudSkillScenario", null, "9", "look-commands.input", 700, "InterfaceScreen", true, language);
            data.Add("RavudNormalScenario", null, null, "scene.input", 900, "InterfaceScreen", true, language);
            data.Add("RavudNormalScenario", "2,8,5", null, "scene.input", 700, "VoteScreen", false, language);
            data.Add("RavudHoukokuScenario", null, null, "scene.input", 700, "InterfaceScreen", false, language);
            data.Add("RavudTohyogoScenario", "2,16,0,2000000", null, "scene.input", 700, "InterfaceScreen", false, language);
            data.Add("RavudNormalScenario", null, null, "look-menu.input", 1250, "GameMenuSkillScreen", false, language);
            data.Add("TutorialLoop1Scenario:day2", null, null, "scene.input", 2400, "InterfaceScreen", true, language);
        }
        return data;
    }

    /// <summary>A sprite of the pack's interface atlas laid on a layer at a frame point, at its own size.</summary>
    private static void AtlasPicture(SceneLayer layer, string sprite, float x, float y)
    {
        Assert.True(Loopship.Config.InterfaceAtlasLayout.TryGet("interface", out var a), "interface");
        Assert.True(a.TryGet(sprite, out var r), sprite);
        layer.Root.AddChild(new ImageNode(sprite)
        {
            Texture = "interface", Source = new RectF(r.X, r.Y, r.W, r.H), Position = new Vector2(x, y), Size = new Vector2(r.W, r.H),
        });
    }
}
