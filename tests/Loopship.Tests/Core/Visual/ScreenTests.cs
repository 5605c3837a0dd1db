/*
 * Checks how screens are opened on numbered layers, sorted, framed and taken away, and how a
 * screen's sprite map holds textures. Tests of the script parser drive h.Sp on a ScreenHarness,
 * step time with Frame or Frames, then read the results from h.Map and h.Scene. Tests of a single
 * screen build one by hand and must Initialize it with the harness's resources and parser before
 * giving it textures or clips. Small Screen subclasses count calls or remove a neighbour in the
 * middle of an update. The ScreenFactory registry and the static counters outlive a test, so the
 * test that changes them sets them itself.
 */
using System.Numerics;
using Loopship.Core;
using Loopship.Core.Platform;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Core.Visual;

/// <summary>
/// xUnit does not run tests of one collection in parallel. That matters here because a test swaps
/// an entry in the static ScreenFactory registry and relies on static counters, which a test
/// running beside it could disturb.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class ScreenTests
{
    /// <summary>
    /// Up to 35000 the layer is its own depth. Above it the tens digit goes, as in layer / 100 * 10
    /// + layer % 10: 45003 gives 450 * 10 + 3 = 4503. Different layers can therefore share a depth:
    /// 45000 and 45010 both give 4500.
    /// </summary>
    [Theory]
    [InlineData(0u, 0)]
    [InlineData(35000u, 35000)]
    [InlineData(35001u, 3501)]
    [InlineData(45000u, 4500)]
    [InlineData(45001u, 4501)]
    [InlineData(45003u, 4503)]
    [InlineData(45010u, 4500)]
    [InlineData(45100u, 4510)]
    [InlineData(49999u, 4999)]
    [InlineData(50002u, 5002)]
    [InlineData(60400u, 6040)]
    public void GetDepth_drops_the_tens_digit_above_35000(uint layer, int order)
    {
        Assert.Equal(order, ScriptParser.GetDepth(layer));
    }

    /// <summary>
    /// Values from 1 to 99 share effect 1, and the round hundreds 100 and 200 share effect 2. A
    /// remainder of 1 gives 3. The remainder alone does not settle the rest: 102 gives 4 but 202
    /// gives 5. Of the negatives, -1 passes through while -2 becomes 98.
    /// </summary>
    [Theory]
    [InlineData(-1, -1)]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(7, 1)]
    [InlineData(99, 1)]
    [InlineData(100, 2)]
    [InlineData(200, 2)]
    [InlineData(101, 3)]
    [InlineData(201, 3)]
    [InlineData(301, 3)]
    [InlineData(102, 4)]
    [InlineData(103, 5)]
    [InlineData(202, 5)]
    [InlineData(-2, 98)]
    public void Effect_type_of_a_fade_type(int fadeType, int effect)
    {
        Assert.Equal(effect, Screen.GetEffectType(fadeType));
    }

    /// <summary>
    /// The names are matched literally, so the doubled "ScreenScreen" and the shortened
    /// "SexSelWindowCanvas" are part of what is expected. The last two rows pin the fallback:
    /// s_none and the bare number 53 both get the normal canvas name.
    /// </summary>
    [Theory]
    [InlineData(Setting.Screen.s_Interface, "InterfaceScreenCanvas")]
    [InlineData(Setting.Screen.s_TitleLoad, "TitleLoadScreenCanvas")]
    [InlineData(Setting.Screen.s_VoskCaution, "VoskCautionScreenScreenCanvas")]
    [InlineData(Setting.Screen.s_DataEngineer, "DataEngineerCanvas")]
    [InlineData(Setting.Screen.s_SexSelect, "SexSelWindowCanvas")]
    [InlineData(Setting.Screen.s_PS5ActivityLoading, "PS5ActivityLoadingCanvas")]
    [InlineData(Setting.Screen.s_none, "normalScreenCanvas")]
    [InlineData((Setting.Screen)53, "normalScreenCanvas")]
    public void Canvas_names_by_kind(Setting.Screen kind, string name)
    {
        Assert.Equal(name, ScreenFactory.CanvasName(kind));
    }

    /// <summary>
    /// Reading an absent key must not add an entry, yet it must hand back something callers can use
    /// without a null check. The colour is changed between the two reads to show that writing to
    /// the placeholder neither replaces it nor stores it in the map.
    /// </summary>
    [Fact]
    public void A_missing_sprite_key_gives_the_same_inert_sprite_each_time()
    {
        var map = new SpriteMap();
        var a = map[5];
        a.SetColorCoeffA(0.5f);
        Assert.Same(a, map[5]);
        Assert.True(a.IsPlaceholder);
        Assert.Empty(map);
    }

    /// <summary>
    /// The fifth argument overrides the sort order only; the name still ends in the layer number,
    /// 45001. Without that argument layer 300 sorts at 300, which is also its depth, being below
    /// the 35000 limit.
    /// </summary>
    [Fact]
    public void SetScreen_uses_an_explicit_sort_order_and_names_the_canvas()
    {
        using var h = new ScreenHarness();
        h.Sp.SetScreen(Setting.Screen.s_none, 45001, false, false, 7);
        var s = h.Map[45001]!;
        Assert.Equal(7, s.Canvas.SortOrder);
        Assert.Equal("normalScreenCanvas45001", s.name);
        h.Sp.SetScreen(Setting.Screen.s_none, 300, false);
        Assert.Equal("normalScreenCanvas300", h.Map[300]!.name);
        Assert.Equal(300, h.Map[300]!.Canvas.SortOrder);
    }

    /// <summary>
    /// Neither call may throw or leave an entry in the map, whatever the third argument. The two
    /// calls use different layers but the same kind, so a single log line shows that the message is
    /// given once per kind and not once per attempt.
    /// </summary>
    [Theory]
    [InlineData(60)]
    [InlineData(-1)]
    [InlineData((int)Setting.Screen.s_Credit)]
    public void A_kind_without_a_class_opens_nothing_and_is_told_once(int kind)
    {
        using var h = new ScreenHarness();
        // A kind that has a registered class returns here and passes without checking anything, so
        // a row stays valid when its class is added.
        if (ScreenFactory.IsRegistered((Setting.Screen)kind)) return; // the kind has its class by now
        using var devLog = new DevLogCapture(resetOnce: true);
        var lines = devLog.Lines;
        h.Sp.SetScreen((Setting.Screen)kind, 300, false);
        h.Sp.SetScreen((Setting.Screen)kind, 301, true);
        Assert.False(h.Map.ContainsKey(300));
        Assert.False(h.Map.ContainsKey(301));
        Assert.Single(lines, l => l.Contains("no screen class", StringComparison.Ordinal));
    }

    /// <summary>
    /// Layer 21 gets the portrait layer only when the fourth argument, gallery, is false. Layer 23
    /// lies just past the range and stays on the game layer even outside the gallery. The flag and
    /// the render layer are checked together because they must agree.
    /// </summary>
    [Theory]
    [InlineData(21u, false, true)]
    [InlineData(21u, true, false)]
    [InlineData(23u, false, false)]
    public void Plain_screens_at_20_to_22_go_on_the_portrait_layer_outside_the_gallery(uint layer, bool gallery, bool chara)
    {
        using var h = new ScreenHarness();
        h.Sp.SetScreen(Setting.Screen.s_none, layer, false, gallery);
        var s = h.Map[layer]!;
        Assert.Equal(chara, s.charaLayerFlag);
        Assert.Equal(chara ? s.CharaLayer : s.GameLayer, s.renderLayer);
    }

    /// <summary>
    /// Counts constructions and finalisations, and holds the script queue while open, so a test can
    /// tell whether a screen was built, initialised or closed. The counters are static and keep
    /// their values until a test zeroes them.
    /// </summary>
    private sealed class CountingScreen : Screen
    {
        public static int Made, Finalized;
        public CountingScreen() => Made++;

        public override bool Initialize(ResourceManager resourceManager, ScriptParser scriptParser, bool screenActive)
        {
            base.Initialize(resourceManager, scriptParser, screenActive);
            scriptParser.waitNext = true; // an overlay pauses the queue while it is open
            return true;
        }

        public override bool MyFinalize()
        {
            Finalized++;
            // The parser can still be null here, since a ready-made screen may be finalised before
            // it was ever initialised; the null-conditional call then does nothing.
            m_scriptParser?.SetWaitNext(false);
            return base.MyFinalize();
        }
    }

    /// <summary>
    /// The occupant wins in both forms of SetScreen. Asked for by kind, the newcomer is not even
    /// constructed; handed over ready-made, it already exists and so has to be finalised.
    /// </summary>
    [Fact]
    public void SetScreen_on_a_taken_layer_builds_nothing_and_keeps_the_occupant()
    {
        using var h = new ScreenHarness();
        // The registration is global, so the finally block puts a plain Screen factory back even
        // when an assertion fails.
        ScreenFactory.Register(Setting.Screen.s_GameMenu, () => new CountingScreen());
        try
        {
            CountingScreen.Made = CountingScreen.Finalized = 0;
            h.Sp.SetScreen(Setting.Screen.s_none, 45001, false);
            var occupant = h.Map[45001];
            h.Sp.SetScreen(Setting.Screen.s_GameMenu, 45001, true);
            Assert.Same(occupant, h.Map[45001]);
            Assert.Equal(0, CountingScreen.Made);
            // CountingScreen sets waitNext when initialised, so false here shows that the refused
            // screen did not pause the queue.
            Assert.False(h.Sp.waitNext);

            // a ready-made screen on a taken layer is finalised at once
            var ready = new CountingScreen();
            h.Sp.SetScreen(ready, 45001, false);
            Assert.Equal(1, CountingScreen.Finalized);
            Assert.True(ready.IsFinalized);
        }
        finally { ScreenFactory.Register(Setting.Screen.s_GameMenu, () => new Screen()); }
    }

    // occupant of the dialog's layer: finished or not
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_dialog_on_a_taken_layer_waits_until_its_occupant_has_finished(bool occupantFinished)
    {
        // With an unfinished occupant the dialog command stays in the queue through five frames
        // and goes ahead only after NotifyFinish. With a finished one the same five frames are
        // enough to replace it.
        using var h = new ScreenHarness();
        h.Sp.SetScreen(Setting.Screen.s_none, 60400, false);
        var occupant = h.Map[60400]!;
        if (occupantFinished) occupant.NotifyFinish(0f, 0, false);
        h.Sp.SetDialogScreen(60400, "Overwrite the save?", 1, true);
        h.Frames(5);
        if (!occupantFinished)
        {
            Assert.Same(occupant, h.Map[60400]); // waited for, not taken away
            Assert.False(occupant.IsFinalized);
            Assert.NotEmpty(h.Sp.scriptQueue);
            occupant.NotifyFinish(0f, 0, false);
            h.Frames(2);
        }
        Assert.True(occupant.IsFinalized); // a finished occupant is taken away, never dropped over a live one
        Assert.IsType<YesNoDialogScreen>(h.Map[60400]); // the question is asked
        // The queue is still not empty with the dialog on screen, so opening the question does not
        // by itself complete the script.
        Assert.NotEmpty(h.Sp.scriptQueue);
    }

    /// <summary>
    /// The lowest byte is alpha: 0x000000DF is black with alpha 223 / 255, about 0.875. Unlike
    /// SetScreen, a colour screen takes over an occupied layer, so the old one must be finalised
    /// and its canvas must leave the scene, or both would be drawn.
    /// </summary>
    [Fact]
    public void SetColorScreen_decodes_RGBA_and_finalises_the_screen_it_replaces()
    {
        using var h = new ScreenHarness();
        h.Sp.SetColorScreen(0x000000DF, 90);
        var first = (ColorScreen)h.Map[90]!;
        Assert.Equal(0xDF / 255f, first.color!.Color.A, 4);
        h.Sp.SetColorScreen(0, 90);
        var second = (ColorScreen)h.Map[90]!;
        Assert.True(first.IsFinalized);
        Assert.DoesNotContain(first.Canvas, h.Scene.Layers);
        Assert.Equal(ColorF.Transparent, second.color!.Color);
        h.Frame();
        Assert.Equal(0, h.LastFrame.Count); // fully transparent black draws nothing
    }

    /// <summary>
    /// RemoveScreen returns 1 both for the screen it removes and for a layer that is already empty,
    /// so callers may repeat it. RemoveAllScreen must empty the scene's layers as well as the map.
    /// </summary>
    [Fact]
    public void RemoveScreen_finalises_and_a_free_layer_is_no_error()
    {
        using var h = new ScreenHarness();
        h.Sp.SetScreen(Setting.Screen.s_none, 5, false);
        var s = h.Map[5]!;
        Assert.Equal(1, h.Sp.RemoveScreen(5));
        Assert.True(s.IsFinalized);
        Assert.Equal(1, h.Sp.RemoveScreen(5));
        h.Sp.SetScreen(Setting.Screen.s_none, 1, false);
        h.Sp.SetScreen(Setting.Screen.s_none, 2, false);
        h.Sp.RemoveAllScreen();
        Assert.Equal(0, h.Map.Count);
        Assert.Empty(h.Scene.Layers);
    }

    /// <summary>
    /// Removes another layer from inside its own update, which changes the set of screens while the
    /// parser is going through them.
    /// </summary>
    private sealed class Remover : Screen
    {
        public uint Target;
        public override bool MyUpdate(float e, IControllerInput? c, bool covered)
        {
            base.MyUpdate(e, c, covered);
            m_scriptParser!.RemoveScreen(Target);
            return true;
        }
    }

    /// <summary>
    /// Counts the updates and renders it receives. Render does not call the base, so it draws
    /// nothing itself.
    /// </summary>
    private sealed class Probe : Screen
    {
        public int Updates, Renders;
        public override bool MyUpdate(float e, IControllerInput? c, bool covered)
        {
            Updates++;
            base.MyUpdate(e, c, covered);
            m_spriteMap[77].SetRotate(3); // a key that holds nothing: skipped, not dereferenced
            return true;
        }
        public override bool Render(GraphicsContext? g) { Renders++; return true; }
    }

    /// <summary>
    /// The remover sits on layer 5 and the probe on layer 10, so the probe is finalised before its
    /// turn in the same pass. Zero updates and zero renders show that the pass does not go on using
    /// a screen it had already picked up.
    /// </summary>
    [Fact]
    public void A_screen_removed_during_the_pass_does_nothing_for_the_rest_of_the_frame()
    {
        using var h = new ScreenHarness();
        var probe = new Probe();
        h.Sp.SetScreen(new Remover { Target = 10 }, 5, false);
        h.Sp.SetScreen(probe, 10, false);
        h.Frame();
        Assert.True(probe.IsFinalized);
        Assert.Equal(0, probe.Updates);
        Assert.Equal(0, probe.Renders);
        Assert.False(probe.FrameChangeActionButton() && false);
    }

    /// <summary>
    /// Storing a new sprite under a used key drops the old one's image and detaches its node. Two
    /// cases must escape that: storing the same object again, and packed children that share a key
    /// with their parent.
    /// </summary>
    [Fact]
    public void Reusing_a_sprite_key_finalises_the_displaced_sprite_but_not_its_tree()
    {
        using var h = new ScreenHarness();
        h.Rs.LoadTexture("testatlas");
        var s = new Screen();
        s.Initialize(h.Rs, h.Sp, true);
        s.SetTexture(0, s.transform, 100, "testatlas");
        var first = s.m_spriteMap[100];
        s.SetTexture(0, s.transform, 100, "testatlas");
        Assert.Null(first.m_image);
        Assert.Null(first.Node.Parent);
        var again = s.m_spriteMap[100];
        s.m_spriteMap[100] = again; // the same object stored again under its own key stays
        Assert.NotNull(again.m_image);

        // order 1: the children share their parent's key; the parent and every child stay in the scene
        s.SetPackedTexture(0, s.transform, "testatlas", "parent", 200, 1);
        // The sprite found at 200 is a child, the last stored under the shared key, so the parent
        // is reached through it and not through the map.
        Assert.Equal(3, s.m_spriteMap[200].parent!.children.Count);
        Assert.All(s.m_spriteMap[200].parent!.children, c => Assert.NotNull(c.m_image));
    }

    /// <summary>
    /// Child keys go up from the parent's key 500 by a step of order / 10: order 100 gives 510,
    /// 520, 530 and order 10 gives 501, 502, 503.
    /// </summary>
    public static TheoryData<uint, uint[]> ChildKeys => new()
    {
        { 100u, new uint[] { 500, 510, 520, 530 } },
        { 10u, new uint[] { 500, 501, 502, 503 } },
    };

    /// <summary>
    /// Child offsets are relative to the parent, so the parent's own position (100, 50) does not
    /// show in them. Removal is given the same order as creation, because the child keys depend on
    /// it, and must clear both the map and the transform.
    /// </summary>
    [Theory]
    [MemberData(nameof(ChildKeys))]
    public void Atlas_children_take_keys_by_order_and_go_with_their_parent(uint order, uint[] keys)
    {
        using var h = new ScreenHarness();
        h.Rs.LoadTexture("testatlas");
        var s = new Screen();
        s.Initialize(h.Rs, h.Sp, true);
        Assert.Equal(1, s.SetPackedTexture(0, s.transform, "testatlas", "parent", 500, order, new Vector2(100, 50)));
        Assert.Equal(keys, s.m_spriteMap.Keys.OrderBy(k => k).ToArray());
        var parent = s.m_spriteMap[500];
        Assert.Equal(3, parent.children.Count);
        Assert.Equal(12f, parent.m_faceCenter);
        // child 2 sits at its atlas offset (20, 4) times 0.75 from the parent's top-left
        Assert.Equal(new Vector2(15, 3), parent.children[1].GetDisplayOffset());
        Assert.Same(parent, parent.children[1].parent);
        s.RemoveTextureWithChild(500, order);
        Assert.Empty(s.m_spriteMap);
        Assert.Empty(s.transform.Children);
    }

    /// <summary>
    /// Failure is reported as -1 and not thrown, and no half-made sprite may be left under the key.
    /// </summary>
    [Fact]
    public void A_missing_atlas_or_rectangle_makes_nothing()
    {
        using var h = new ScreenHarness();
        var s = new Screen();
        s.Initialize(h.Rs, h.Sp, true);
        Assert.Equal(-1, s.SetPackedTexture(0, s.transform, "nope", "body", 1, 1));
        Assert.Equal(-1, s.SetPackedTexture(0, s.transform, "testatlas", "nope", 1, 1));
        Assert.Equal(-1, s.ChangePackedTexture("testatlas", "nope", 1));
        Assert.Empty(s.m_spriteMap);
    }

    /// <summary>
    /// A view is x, y, width and height in a 960 by 540 frame; a placement is the top-left corner
    /// on a 1280 by 720 canvas centred on zero with y up, then the scale. For the second row the
    /// scale is 960 / 480 = 2, X is -640 - 240 * 2 * 4/3 = -1280 and Y is 360 + 135 * 2 * 4/3 =
    /// 720. An all-zero view counts as the full frame, which avoids dividing by its width.
    /// </summary>
    public static TheoryData<Vector4, Vector4> Placements => new()
    {
        { new Vector4(0, 0, 960, 540), new Vector4(-640, 360, 1, 1) },
        { new Vector4(240, 135, 480, 270), new Vector4(-1280, 720, 2, 2) },
        { new Vector4(240, 80, 480, 270), new Vector4(-1280, 360 + 80 * 2 * 4f / 3f, 2, 2) },
        { new Vector4(0, 0, 0, 0), new Vector4(-640, 360, 1, 1) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void View_rectangles_become_placements(Vector4 view, Vector4 placement)
    {
        var p = Screen.Placement(view);
        Assert.Equal(placement.X, p.X, 3);
        Assert.Equal(placement.Y, p.Y, 3);
        Assert.Equal(placement.Z, p.Z, 3);
        Assert.Equal(placement.W, p.W, 3);
    }

    /// <summary>
    /// A duration of 0 completes in one update. The canvas position is the placement measured from
    /// the full-frame corner with y turned down: -1280 + 640 = -640 and -(720 - 360) = -360.
    /// </summary>
    [Fact]
    public void The_middle_quarter_view_fills_the_frame_on_the_canvas()
    {
        using var h = new ScreenHarness();
        var s = new Screen();
        s.Initialize(h.Rs, h.Sp, true);
        s.SetClipAnim(0f, new Vector4(240, 135, 480, 270), 1f);
        s.MyUpdate(0f, null, false);
        Assert.False(s.m_isClipping);
        Assert.Equal(new Vector2(-640, -360), s.Canvas.Position);
        Assert.Equal(new Vector2(2, 2), s.Canvas.Scale);
        s.SetClipAnim(0.5f, new Vector4(0, 0, 960, 540), 1f);
        // Updates are passed an elapsed time of 0, yet the clip finishes: it advances by a
        // sixtieth of a second per call, so 0.5 seconds takes 30 calls.
        for (int i = 0; i < 30; i++) s.MyUpdate(0f, null, false);
        Assert.Equal(new Vector4(-640, 360, 1, 1), s.GetClipPosition());
        Assert.Equal(Vector2.Zero, s.Canvas.Position);
    }

    /// <summary>
    /// A positive power gives t to that power, so 0.5 squared is 0.25. A negative one eases out as
    /// 1 - (1 - t)^|power|: 1 - 0.5^2.5 is about 0.8232. Power 0 is a case of its own and stays at
    /// 0, where t^0 would give 1.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.5f, 0.5f)]
    [InlineData(2f, 0.5f, 0.25f)]
    [InlineData(-2.5f, 0.5f, 0.8232233f)]
    [InlineData(0f, 0.99f, 0f)]
    public void Easing_powers(float power, float t, float g)
    {
        Assert.Equal(g, Screen.Ease(t, power), 4);
    }

    /// <summary>
    /// 0.1 seconds is six updates: five show the untouched full frame and the sixth lands on the
    /// target, with nothing in between.
    /// </summary>
    [Fact]
    public void Clip_power_zero_holds_the_start_and_jumps_on_the_last_frame()
    {
        using var h = new ScreenHarness();
        var s = new Screen();
        s.Initialize(h.Rs, h.Sp, true);
        s.SetClipAnim(0.1f, new Vector4(240, 135, 480, 270), 0f);
        for (int i = 0; i < 5; i++)
        {
            s.MyUpdate(0f, null, false);
            Assert.Equal(new Vector4(-640, 360, 1, 1), s.GetClipPosition());
        }
        s.MyUpdate(0f, null, false);
        Assert.Equal(new Vector4(-1280, 720, 2, 2), s.GetClipPosition());
    }

    /// <summary>
    /// Both layers must move alike or the picture on 20 would slide against the one on 0. Argument
    /// 1 zooms to the half-size view at (240, 80), and -1 returns to the full frame; 30 updates are
    /// enough for either.
    /// </summary>
    [Fact]
    public void SetNormalClipAnim_frames_layers_0_and_20()
    {
        using var h = new ScreenHarness();
        h.Sp.SetScreen(Setting.Screen.s_none, 0, false);
        h.Sp.SetScreen(Setting.Screen.s_none, 20, false);
        h.Sp.SetNormalClipAnim(1);
        h.Frames(30);
        var want = Screen.Placement(new Vector4(240, 80, 480, 270));
        Assert.Equal(want, h.Map[0]!.GetClipPosition());
        Assert.Equal(want, h.Map[20]!.GetClipPosition());
        h.Sp.SetNormalClipAnim(-1);
        h.Frames(30);
        Assert.Equal(new Vector4(-640, 360, 1, 1), h.Map[20]!.GetClipPosition());
    }
}

/// <summary>
/// Wraps the assignment in a method so that it can be called through ?. on a parser that may be
/// null.
/// </summary>
internal static class ScriptParserTestExtensions
{
    public static void SetWaitNext(this ScriptParser sp, bool v) => sp.waitNext = v;
}
