/*
 * Opens screens in a ScreenHarness through h.Sp.SetScreen, runs them frame by frame with h.Frame
 * or h.Frames, and reads them back from h.Map under the layer number they were opened on. A
 * screen's sprites are then looked up by number in m_spriteMap and its text areas by name in
 * m_textAreaMap. The text area test alone builds a bare Screen by hand. The two loading tests call
 * NewStore first, because loadFlg is checked straight after the loading screen opens.
 */
using System.Numerics;
using Loopship.Core;
using Loopship.Game.State;
using Loopship.Save;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Core.Visual;

/// <summary>
/// Tests of one xUnit collection do not run in parallel with each other, which these need because
/// they write static state such as Data.gd and the log switch.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class SystemScreenTests
{
    /// <summary>
    /// Replaces Data.gd with a store built from a save image; loop and state are set after Init and
    /// before Initialize reads the image. The old store is not put back.
    /// </summary>
    private static void NewStore(ushort loop, byte state)
    {
        var gd = new GameData();
        var image = new SaveDataManager.SaveDataFileImage();
        image.Init();
        image.loop = loop;
        image.state = state;
        gd.Initialize(image);
        Data.gd = gd;
    }

    /// <summary>
    /// Body sprites have keys 100 to 1400, and key 301 is a child of body 300. A body 400 high must
    /// have its top at 540 - 400 × 0.525 = 330. Black set on the whole screen must reach the child
    /// too.
    /// </summary>
    [Fact]
    public void Portraits_sit_at_id_times_100_and_stand_on_the_bottom_edge()
    {
        using var h = new ScreenHarness();
        for (int i = 1; i <= 14; i++) h.Rs.LoadTexture("p" + i.ToString("D2"));
        h.Sp.SetScreen(Setting.Screen.s_Chara, 20, true);
        var c = (CharaScreen)h.Map[20]!;
        Assert.Equal(h.Map[20]!.CharaLayer, c.renderLayer);
        var body = c.m_spriteMap[300];
        Assert.Equal("body", body.Node.Name);
        Assert.True(c.m_spriteMap.ContainsKey(301));
        Assert.Same(body, c.m_spriteMap[301].parent);
        for (uint k = 100; k <= 1400; k += 100)
        {
            var b = c.m_spriteMap[k];
            Assert.Equal(540f, b.GetDisplayOffset().Y + b.GetSizeInDisplay().Y * 0.75f * 0.7f, 3);
            Assert.False(b.GetVisible());
        }
        Assert.Equal(new Vector4(0, 0, 960, 540), Data.gd.tClipPos);
        c.SetColorCoeff(new Vector4(0, 0, 0, 1));
        Assert.Equal(new Vector4(0, 0, 0, 1), c.m_spriteMap[301].GetColorCoeff());
    }

    /// <summary>
    /// With p05 gone, key 500 is absent while 600 keeps its number. The closing SetColorCoeff has
    /// no assertion: it passes by not throwing over the gap.
    /// </summary>
    [Fact]
    public void A_missing_portrait_atlas_is_skipped()
    {
        using var h = new ScreenHarness();
        var saved = h.Config.m_packedMap["p05"];
        h.Config.m_packedMap.Remove("p05");
        try
        {
            h.Sp.SetScreen(Setting.Screen.s_Chara, 20, true);
            var c = h.Map[20]!;
            Assert.False(c.m_spriteMap.ContainsKey(500));
            Assert.True(c.m_spriteMap.ContainsKey(600));
            c.SetColorCoeff(new Vector4(0.2f, 0.3f, 0.6f, 1f));
        }
        finally { h.Config.m_packedMap["p05"] = saved; }
    }

    /// <summary>
    /// The first ball starts exactly at 540, the other 13 anywhere from there to 1079. After 3000
    /// frames all must be above 700, with alpha between 0.2 and 0.6.
    /// </summary>
    [Fact]
    public void Light_balls_start_at_the_bottom_and_come_back_below_it()
    {
        // Seeded before the screen opens, so that random values drawn while opening repeat from
        // run to run.
        using var h = new ScreenHarness();
        Util.SetRand(7);
        h.Sp.SetScreen(Setting.Screen.s_LightBall, 500, false);
        var l = (LightBallScreen)h.Map[500]!;
        Assert.Equal(14, l.effectList.Count);
        Assert.Equal(540f, l.m_spriteMap[10000].GetDisplayOffset().Y);
        for (int i = 1; i < 14; i++) Assert.InRange(l.m_spriteMap[(uint)(10000 + i)].GetDisplayOffset().Y, 540f, 1079f);
        h.Frames(3000);
        foreach (var e in l.effectList)
        {
            var s = l.m_spriteMap[e.m_depth];
            Assert.InRange(s.GetColorCoeff().W, 0.2f - 1e-4f, 0.6f + 1e-4f);
            Assert.True(s.GetDisplayOffset().Y < 700f);
        }
    }

    /// <summary>
    /// Finalising shows as a root without a parent and an empty sprite list. Setting the same area
    /// again under its own name must not finalise it, so its root stays attached.
    /// </summary>
    [Fact]
    public void Reusing_a_text_area_name_finalises_the_displaced_area()
    {
        using var h = new ScreenHarness();
        var s = new Screen();
        s.Initialize(h.Rs, h.Sp, true);
        var first = new TextArea();
        s.SetTextArea(first, "mes", 10, 2, 30, Vector2.Zero, 0, 0, null, TextAlign.k_text_Left);
        s.SetTextArea(new TextArea(), "mes", 10, 2, 30, Vector2.Zero, 0, 0, null, TextAlign.k_text_Left);
        Assert.Null(first.Root.Parent);
        Assert.Empty(first.textSpriteList);
        s.SetTextArea(s.m_textAreaMap["mes"], "mes", 10, 2, 30, Vector2.Zero, 0, 0, null, TextAlign.k_text_Left);
        Assert.NotNull(s.m_textAreaMap["mes"].Root.Parent);
    }

    /// <summary>
    /// The full text must stand after a single frame, so the line is not typed out. Frame x 900
    /// becomes 900 × 4/3 = 1200.
    /// </summary>
    [Fact]
    public void The_notice_is_one_grey_right_aligned_line_shown_whole()
    {
        using var h = new ScreenHarness();
        h.Sp.SetScreen(Setting.Screen.s_TitleLoad, 100, false);
        var n = h.Map[100]!;
        Assert.False(n.coverOther);
        var area = n.m_textAreaMap["title"];
        Assert.Equal("titleTextArea", area.Root.Name);
        n.SetFadeIn(0.5f, 0);
        h.Frame();
        var label = area.textSpriteList[0];
        Assert.Equal(h.Rs.GetScreenText(27, 0), label.Text);
        Assert.True(label.Active);
        Assert.Equal(Loopship.Core.TextAlign.Right, label.Align);
        Assert.Equal(1200f, label.Position.X, 3); // x 900 of the authoring frame
        Assert.Equal(0.55f, label.Color.R, 3);
        Assert.Equal(47f * 0.7f, label.FontSize, 3);
    }

    [Fact]
    public void A_new_game_from_the_loading_screen_opens_set_up_and_light_balls_under_the_cross_fade()
    {
        // The log is switched off first, so that finding it on proves the loading screen did it.
        using var h = new ScreenHarness();
        NewStore(loop: 0, state: 0);
        MessageLog.SetLogEnable(false);
        h.Sp.SetColorScreen(0x000000FF, 50000);
        h.Sp.SetScreen(Setting.Screen.s_Loading, 50001, true);
        Assert.True(MessageLog.canLogMessage); // the loading screen clears the backlog
        Assert.False(Data.gd.loadFlg);
        h.Frames(120);
        // The set-up screen opens once its class is registered; until then the request is dropped.
        Assert.Equal(ScreenFactory.IsRegistered(Setting.Screen.s_PellSet), h.Map.ContainsKey(0));
        Assert.True(h.Map.ContainsKey(500));
        Assert.False(h.Map.ContainsKey(50000));
        Assert.False(h.Map.ContainsKey(50001));
        Assert.False(h.Map.ContainsKey(50002));
        Assert.NotNull(h.Rs.GetTexture("entry"));
    }

    /// <summary>
    /// Both rows use loop 3, so state alone decides loadFlg.
    /// </summary>
    [Theory]
    [InlineData((byte)0, false)]
    [InlineData((byte)8, true)]
    public void Loading_a_game_keeps_the_loop_unless_it_was_saved_in_state_0(byte state, bool loadFlg)
    {
        // The scenario engine runs here and is initialised before the store is replaced. If the
        // loading screen is still open after 400 frames, the failure message gives seState.
        using var h = new ScreenHarness { RunScenarioEngine = true };
        Loopship.Game.Scenario.ScenarioEngine.Initialize();
        NewStore(loop: 3, state: state);
        h.Sp.SetColorScreen(0x000000FF, 50000);
        h.Sp.SetScreen(Setting.Screen.s_Loading, 50001, true);
        Assert.Equal(loadFlg, Data.gd.loadFlg);
        h.Frames(400);
        Assert.False(h.Map.ContainsKey(50001), Data.gd.seState.ToString());
        Assert.NotNull(h.Rs.GetTexture("p01"));
        Assert.NotNull(h.Rs.GetTexture("charaIndexK_0_0"));
    }
}
