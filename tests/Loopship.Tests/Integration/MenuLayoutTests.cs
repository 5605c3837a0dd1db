using Loopship.Core;
using Loopship.Core.Platform;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Integration;

/// <summary>
/// The menus, the options and the notebook walked by the keys of the demos' scripts (tools/demo), every frame measured with the
/// glyphs of the pack's fonts as the window lays it out: in each language no text is cut by the frame, written over
/// another, covered by a picture of its screen or run past the panel it starts on, no lit frame reaches another item's
/// hit area and nothing with a button's look takes no click (see <see cref="DrawnLayoutAudit"/>).
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class MenuLayoutTests
{
    /// <summary>After the menu demo's script (hub, snapshot list, hub, skill list): back to the hub, the options and
    /// back, the help list, a help page, back out.</summary>
    private const string MenuOnward = "840 tap Z\n900 tap DownArrow\n960 tap Enter\n1060 tap Z\n1120 tap DownArrow\n1180 tap Enter\n"
                                      + "1260 tap Enter\n1360 tap Z\n1420 tap Z\n";

    [Theory]
    [InlineData("menu.input", true, DeviceLanguage.English, "GameMenuScreen GameMenuLoadScreen GameMenuSkillScreen GameMenuOptionScreen GameMenuHelpScreen")]
    [InlineData("menu.input", true, DeviceLanguage.Japanese, "GameMenuScreen GameMenuLoadScreen GameMenuSkillScreen GameMenuOptionScreen GameMenuHelpScreen")]
    [InlineData("menu.input", true, DeviceLanguage.ChineseSimplified, "GameMenuScreen GameMenuLoadScreen GameMenuSkillScreen GameMenuOptionScreen GameMenuHelpScreen")]
    [InlineData("notebook.input", false, DeviceLanguage.English, "DataScreen DataLogScreen DataVoteScreen DataJoinSelScreen DataJoinScreen")]
    [InlineData("notebook.input", false, DeviceLanguage.Japanese, "DataScreen DataLogScreen DataVoteScreen DataJoinSelScreen DataJoinScreen")]
    [InlineData("notebook.input", false, DeviceLanguage.ChineseSimplified, "DataScreen DataLogScreen DataVoteScreen DataJoinSelScreen DataJoinScreen")]
    [InlineData("options.input", false, DeviceLanguage.English, "GameMenuOptionScreen GameMenuKeyConfigScreen")]
    [InlineData("options.input", false, DeviceLanguage.Japanese, "GameMenuOptionScreen GameMenuKeyConfigScreen")]
    [InlineData("options.input", false, DeviceLanguage.ChineseSimplified, "GameMenuOptionScreen GameMenuKeyConfigScreen")]
    [InlineData("look-menu.input", false, DeviceLanguage.English, "GameMenuScreen GameMenuSkillScreen GameMenuHelpScreen YesNoDialogScreen MessageLogScreen")]
    [InlineData("look-menu.input", false, DeviceLanguage.Japanese, "GameMenuScreen GameMenuSkillScreen GameMenuHelpScreen YesNoDialogScreen MessageLogScreen")]
    [InlineData("look-menu.input", false, DeviceLanguage.ChineseSimplified, "GameMenuScreen GameMenuSkillScreen GameMenuHelpScreen YesNoDialogScreen MessageLogScreen")]
    public void The_menus_and_the_notebook_write_no_text_over_another_or_past_its_panel(string input, bool menu, DeviceLanguage language, string screens)
    {
        // The game menu over a discussion (the scene demo of the discussion), its help pages, the restart question and the backlog.
        var scene = input == "look-menu.input" ? Loopship.Game.Scenario.SceneDemo.Create("RavudNormalScenario", null, null, out _) : null;
        // The options are walked from the title; the other scripts play over the late loop of the notebook's demo.
        bool fromTitle = input == "options.input" || scene is not null;
        var path = Path.Combine(AssetPaths.FindAssetsDirectory()!, "..", "tools", "demo", input);
        var script = InputScript.Parse(File.ReadAllText(path) + "\n" + (menu ? MenuOnward : ""));
        var measurer = Loopship.Config.FontFileMeasurer.Load();
        Assert.NotNull(measurer);
        using var s = new GameSession(1, language: language, script: script, measurer: measurer);
        if (!fromTitle) Assert.True(Loopship.Game.Loop.NotebookDemo.TryStart(s.App, normalEndingCleared: menu));
        // The menu pages' buttons are read against their panels' rims; the notebook's are not yet.
        var audit = new DrawnLayoutAudit(measurer, new PackPictures(PackPictures.LanguageOf(language)))
        {
            Bands = true, ButtonRims = input != "notebook.input", HitTest = p => s.App.m_resourceManager.Scene.HitTest(p),
            ClickFit = true,
        };
        audit.ReadLooks(PackPictures.LanguageOf(language));
        string Where() => $"frame {s.Host.Host.FrameCount}";
        s.Play.AutoForward = false;
        s.Play.Player = _ =>
        {
            scene?.Frame(s.App);
            audit.Look(s.Host.LastFrame, Where);
        };
        s.Play.RunUntil(() => false, scene is not null ? 1250 : fromTitle ? 560 : menu ? 1500 : 1450);

        var missing = screens.Split(' ').Where(n => !audit.Screens.Contains(n)).ToList();
        Assert.True(missing.Count == 0, "not reached: " + string.Join(", ", missing) + "; seen: " + string.Join(", ", audit.Screens.Order()));
        Assert.True(audit.Count == 0, audit.Report());
    }
    /// <summary>
    /// The game menu opened by its key over the discussion's scene demo (tools/demo/look-menu.input): the hub's slot line
    /// names the player, as a slot made by the set-up does, in each language.
    /// </summary>
    [Theory]
    [InlineData(DeviceLanguage.English)]
    [InlineData(DeviceLanguage.Japanese)]
    [InlineData(DeviceLanguage.ChineseSimplified)]
    public void The_game_menu_over_a_scene_demo_names_the_player(DeviceLanguage language)
    {
        var scene = Loopship.Game.Scenario.SceneDemo.Create("RavudNormalScenario", null, null, out var error);
        Assert.True(scene is not null, error);
        var path = Path.Combine(AssetPaths.FindAssetsDirectory()!, "..", "tools", "demo", "look-menu.input");
        using var s = new GameSession(1, language: language, script: InputScript.Parse(File.ReadAllText(path)));
        var hub = new List<string>();
        s.Play.AutoForward = false;
        s.Play.Player = _ =>
        {
            scene.Frame(s.App);
            hub.Clear();
            foreach (ref readonly var c in s.Host.LastFrame.Commands)
                if (c.Kind == DrawKind.Text && c.Color.A >= 0.5f && DrawnTextAudit.ScreenClass(c.Layer) == "GameMenuScreen")
                    hub.Add(c.ShownText.ToString());
        };
        // The hub stands from frame 400 until the skill list opens.
        Assert.True(s.Play.RunUntil(() => s.Host.Host.FrameCount > 470 && hub.Count > 0, 600), "the game menu's hub is not up");
        string name = Loopship.Game.Loop.LoopDemo.PlayerName;
        Assert.True(hub.Any(t => t.TrimStart().StartsWith(name + (language == DeviceLanguage.English ? " " : "\u3000"), StringComparison.Ordinal)),
            "no slot line naming " + name + " among: " + string.Join(" | ", hub));
    }
}
