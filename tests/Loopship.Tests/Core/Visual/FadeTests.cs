/*
 * Tests how screens fade, finish, wait and copy one another. Each test builds its own
 * ScreenHarness, sets screens or queues commands through h.Sp, steps frames, then reads the
 * screens in h.Map, the shared slots and materials in h.Rs or the draw list in h.LastFrame.
 * Expected values rest on a step of a sixtieth of a second per frame, so a 0.5 second fade takes
 * 30 frames, and checks stand clearly before or after such an end. The helpers at the end turn a
 * copy and a drawn frame into text, so that results from two harnesses can be compared.
 */
using System.Numerics;
using Loopship.Core;
using Loopship.Core.Platform;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Core.Visual;

/// <summary>
/// Tests of one xUnit collection do not run in parallel with each other. That matters here because
/// static state such as Setting.isFadeSwipeEnable is changed by the runs and asserted.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class FadeTests
{
    /// <summary>
    /// Input with one button, key 0, which reads as pressed on every frame for as long as On stays
    /// true. All other queries answer false, so only the skip path can react.
    /// </summary>
    private sealed class Skip : IControllerInput
    {
        public bool On;
        public bool IsButtonPressed(int key) => On && key == 0;
        public bool IsButtonDown(int key) => false;
        public bool IsMouseEnterPressed() => false;
        public bool IsDirPressing(int dir, int firstBeat, int contBeat) => false;
    }

    /// <summary>
    /// Puts an empty screen on the layer and hands it back. The map is read without stepping a
    /// frame, so this relies on SetScreen filling the layer at once.
    /// </summary>
    private static Screen Plain(ScreenHarness h, uint layer = 10)
    {
        h.Sp.SetScreen(Setting.Screen.s_none, layer, false);
        return h.Map[layer]!;
    }

    [Fact]
    public void NotifyFinish_at_zero_hides_at_once_and_otherwise_after_the_fade()
    {
        using var h = new ScreenHarness();
        var a = Plain(h, 1);
        a.NotifyFinish(0f, 0, false);
        Assert.True(a.m_isFinished);
        Assert.Equal(Screen.ScreenState.hide, a.GetState());
        Assert.False(a.Canvas.Active);

        var b = Plain(h, 2);
        b.NotifyFinish(0.5f, 0, false);
        // One frame short of the 30 that 0.5 seconds takes: alpha is about 1/30, or 0.033, and the
        // canvas must still be active. Two more frames pass the end with one to spare.
        h.Frames(29);
        Assert.False(b.m_isFinished);
        Assert.True(b.Canvas.Active);
        Assert.InRange(b.Canvas.Alpha, 0.01f, 0.05f);
        h.Frames(2);
        Assert.True(b.m_isFinished);
        Assert.Equal(0f, b.m_alphaCoeff);
    }

    [Fact]
    public void A_zero_second_fade_ends_on_its_first_update_without_NaN()
    {
        using var h = new ScreenHarness();
        var s = Plain(h);
        // With a length of zero, elapsed time over length would be 0/0, so the end value has to be
        // reached without that division. The three calls check this for group alpha, for a
        // material's EffectVal and for the view animation.
        s.SetFadeIn(0f, 0);
        h.Frame();
        Assert.False(s.m_isFading);
        Assert.Equal(1f, s.Canvas.Alpha);
        s.SetFade(0f, 0.25f, 1, -1f, 0);
        h.Frame();
        Assert.Equal(0.25f, s.m_alphaCoeff);
        Assert.False(float.IsNaN(h.Rs.fadeMaterial[0].EffectVal));
        s.SetClipAnim(0f, new Vector4(240, 135, 480, 270), 2f);
        h.Frame();
        Assert.False(s.m_isClipping);
        Assert.Equal(new Vector2(2, 2), s.Canvas.Scale);
    }

    [Fact]
    public void A_fade_starting_from_the_current_alpha_writes_it_to_the_screens_own_group()
    {
        using var h = new ScreenHarness();
        var s = Plain(h);
        s.SetFade(0.5f, 0f, 0, 0.5f);
        Assert.Equal(0.5f, s.Canvas.Alpha);
        h.Frames(10);
        float mid = s.m_alphaCoeff;
        // No start value is given, so the fade begins where the last one stands: 10 of 30 frames
        // down from 0.5, about 0.33. The canvas must show that value before any frame runs, or the
        // screen would jump.
        s.SetFade(1f, 1f, 0);
        Assert.Equal(mid, s.m_fadeOld);
        Assert.Equal(mid, s.Canvas.Alpha, 4);
    }

    [Fact]
    public void A_type_0_fade_never_drives_another_screens_copy_slot()
    {
        using var h = new ScreenHarness();
        // Copy slot 0 is claimed for layer 300, while the screen under test sits on layer 10. Its
        // fades and SetAlphaCoeff must therefore reach only its own canvas, and the slot's alpha
        // stays 1 throughout.
        h.Rs.SetFadeScreenEnable(0, 300);
        var s = Plain(h);
        s.SetFadeIn(0.1f, 0);
        h.Frames(10);
        Assert.False(s.directFade); // the group-alpha fade has ended
        s.SetAlphaCoeff(0.3f);
        Assert.Equal(0.3f, s.Canvas.Alpha, 4);
        Assert.Equal(1f, h.Rs.copySlots[0].alpha);
        s.NotifyFinish(0.1f, 0, false);
        h.Frames(10);
        Assert.Equal(0f, s.Canvas.Alpha);
        Assert.Equal(1f, h.Rs.copySlots[0].alpha);
    }

    [Theory]
    [InlineData(202, true)]
    [InlineData(201, true)]
    [InlineData(100, false)]
    [InlineData(101, false)]
    public void Effect_fade_slots_are_kept_only_by_types_201_and_202(int fadeType, bool kept)
    {
        using var h = new ScreenHarness();
        var s = Plain(h);
        // The arguments are length, end value, type, start value, material number and whether to
        // go through an effect slot. The slot is taken inside the call, so the screen is on
        // FadeLayer before the first frame.
        s.SetFade(0.1f, 0f, fadeType, 1f, -1, true);
        Assert.Equal(0, s.m_effectFadeScreenId);
        Assert.Equal(s.FadeLayer, s.renderLayer);
        Assert.True(h.Rs.effectSlots[0].enabled);
        // The fade needs 6 frames, so it is over here. Types 100 and 101 have given the slot back
        // and returned to GameLayer; 201 and 202 still hold both.
        h.Frames(10);
        Assert.Equal(kept, h.Rs.effectSlots[0].enabled);
        Assert.Equal(kept ? 0 : -1, s.m_effectFadeScreenId);
        Assert.Equal(kept ? s.FadeLayer : s.GameLayer, s.renderLayer);
    }

    [Fact]
    public void Finished_fades_leave_their_material_by_type()
    {
        using var h = new ScreenHarness();
        var s = Plain(h);
        s.SetFade(0.05f, 0f, 101, 1f, -1, true);
        h.Frames(5);
        // Slot 0's material is entry 3 of the shared array. It is read there because type 101
        // gives its slot back at the end, yet what it wrote to the material stays: Type 3 with its
        // rule texture.
        var m = h.Rs.fadeMaterial[3];
        Assert.Equal(3, m.Type);
        Assert.Equal("rule3", m.SubTex);
        // A second layer is used so that the first screen is not replaced. Type 202 ends on Type 4
        // and with no rule texture, unlike the 101 before it.
        var t = Plain(h, 11);
        t.SetFade(0.05f, 0f, 202, 1f, -1, true);
        h.Frames(5);
        Assert.Equal(4, t.fadeMaterial!.Type);
        Assert.Null(t.fadeMaterial.SubTex);
    }

    [Fact]
    public void Effect_fades_that_run_out_of_slots_fade_without_one()
    {
        using var h = new ScreenHarness();
        var a = Plain(h, 1);
        var b = Plain(h, 2);
        var c = Plain(h, 3);
        a.SetFade(1f, 0f, 202, 1f, -1, true);
        b.SetFade(1f, 0f, 202, 1f, -1, true);
        c.SetFade(0.2f, 0f, 1, 1f, -1, true);
        // There are two effect slots, 0 and 1, so an id of 2 means that none is free. The third
        // screen gets -1 and fades through a material other than slot 0's, so it cannot disturb
        // the fade running there.
        Assert.Equal(2, h.Rs.GetEffectFadeScreenEnableId());
        Assert.Equal(-1, c.m_effectFadeScreenId);
        Assert.NotNull(c.fadeMaterial);
        Assert.NotSame(h.Rs.fadeMaterial[3], c.fadeMaterial);
        // 6 of the 12 frames that 0.2 seconds takes, so EffectVal is near one half. The fade has
        // to run and end as usual although no slot was given.
        h.Frames(6);
        Assert.InRange(c.fadeMaterial!.EffectVal, 0.4f, 0.6f);
        Assert.Equal(1, c.fadeMaterial.Type);
        h.Frames(10);
        Assert.False(c.m_isFading);
    }

    [Fact]
    public void Cross_fades_take_copy_slots_0_then_1_and_a_third_shares_1()
    {
        using var h = new ScreenHarness();
        Plain(h, 1);
        h.Sp.SetFadeScreen(new uint[] { 1 }, 300, 1f, 0, false, false, false);
        h.Sp.SetFadeScreen(new uint[] { 1 }, 301, 1f, 0, false, false, false);
        h.Sp.SetFadeScreen(new uint[] { 1 }, 302, 1f, 0, false, false, false);
        h.Frames(3);
        // Slots are handed out in order and the last one is shared when both are in use. The slot
        // decides the render layer: 0 draws on CopyLayer, 1 on Copy2Layer.
        Assert.Equal(0, ((FadeScreen)h.Map[300]!).screenId);
        Assert.Equal(1, ((FadeScreen)h.Map[301]!).screenId);
        Assert.Equal(1, ((FadeScreen)h.Map[302]!).screenId);
        Assert.Equal(h.Map[300]!.CopyLayer, h.Map[300]!.renderLayer);
        Assert.Equal(h.Map[301]!.Copy2Layer, h.Map[301]!.renderLayer);
        Assert.True(h.Map[300]!.coverOther);
        // Removing the copy must release its slot. Otherwise slot 0 would stay enabled and the
        // next cross-fade could not be given it.
        h.Sp.RemoveScreen(300);
        Assert.False(h.Rs.copySlots[0].enabled);
        Assert.Equal(0, h.Rs.GetFadeScreenEnableId());
    }

    [Fact]
    public void Copies_get_distinct_free_texture_names()
    {
        using var h = new ScreenHarness();
        Plain(h, 1);
        h.Sp.SetCopyScreen(new uint[] { 1 }, 300, false);
        h.Sp.SetCopyScreen(new uint[] { 1 }, 301, false);
        h.Frame();
        var a = (FadeScreen)h.Map[300]!;
        var b = (FadeScreen)h.Map[301]!;
        // Both copies live at the same time, so a shared name would make them refer to one
        // picture. A plain copy takes no copy slot: its screenId stays -1 and it draws on
        // GameLayer.
        Assert.NotEqual(a.textureName, b.textureName);
        Assert.Equal(Sprite2dEffectArg.SpriteType.k_SpriteTypeCopy, a.m_spriteMap[0].m_type);
        Assert.Equal(-1, a.screenId);
        Assert.Equal(a.GameLayer, a.renderLayer);
    }

    [Fact]
    public void A_copy_freezes_the_source_at_the_moment_of_the_copy()
    {
        using var h = new ScreenHarness();
        h.Rs.LoadTexture("testatlas");
        var src = Plain(h, 1);
        src.SetTexture(0, src.transform, 0, "testatlas", new Vector2(30, 60));
        src.m_spriteMap[0].SetVisible(true);
        // Positions given here are scaled by 4/3 on the way to the scene: the offset (30, 60)
        // becomes (40, 80), and the corner (240, 135) becomes (320, 180). At scale 2 that corner
        // moves the view by (-640, -360), so the clone is expected at (-560, -200).
        src.SetClipPosition(Screen.Placement(new Vector4(240, 135, 480, 270)));
        h.Sp.SetCopyScreen(new uint[] { 1 }, 300, false);
        h.Frame();
        // The source is moved only after the copy was made. A clone still tied to it would follow
        // and miss the position expected below.
        src.m_spriteMap[0].SetDisplayOffset(new Vector2(0, 0));
        var copy = h.Map[300]!;
        var clone = copy.transform.Children.OfType<ImageNode>().First(n => n.Texture is not null);
        // the clone keeps its place on screen: the source's view (scale 2, moved by -640, -360) is folded in
        Assert.Equal(new Vector2(2 * 40 - 640, 2 * 80 - 360), clone.Position);
        Assert.Equal(new Vector2(2, 2), clone.Scale);
        Assert.Same(h.Rs.uiDefaultMat.Scene, clone.Material);
    }

    [Fact]
    public void WaitFade_after_a_cross_fade_behaves_like_waitFinish()
    {
        // Runs the same cross-fade twice, once followed by a WaitFade that removes layer 300 and
        // once with the wait built in, and expects the same from both. The source goes on the
        // first frame; the copy goes, and swiping is enabled again, only after the 12 frames of
        // the fade.
        foreach (bool separate in new[] { false, true })
        {
            using var h = new ScreenHarness();
            Plain(h, 1);
            if (separate)
            {
                h.Sp.SetFadeScreen(new uint[] { 1 }, 300, 0.2f, 0, false, true, false);
                h.Sp.WaitFade(new uint[] { 300 }, true, false);
            }
            else h.Sp.SetFadeScreen(new uint[] { 1 }, 300, 0.2f, 0, true, true, false);
            h.Frame();
            Assert.False(h.Map.ContainsKey(1));
            Assert.True(h.Map.ContainsKey(300));
            Assert.False(Setting.isFadeSwipeEnable);
            h.Frames(12);
            Assert.False(h.Map.ContainsKey(300));
            Assert.Empty(h.Sp.scriptQueue);
            Assert.True(Setting.isFadeSwipeEnable);
        }
    }

    [Fact]
    public void Skip_ends_every_listed_fade_in_one_frame_unless_the_wait_is_not_skippable()
    {
        using var h = new ScreenHarness();
        var input = new Skip();
        h.Input = input;
        var a = Plain(h, 1);
        var b = Plain(h, 2);
        // Five seconds are 300 frames, far more than this test steps, so a screen that disappears
        // can only have been skipped.
        a.SetFade(5f, 0f, 0);
        b.SetFade(5f, 0f, 0);
        h.Sp.WaitFade(new uint[] { 1, 2 }, true, false);
        h.Frames(2);
        input.On = true;
        h.Frames(3);
        Assert.True(h.Map.ContainsKey(1)); // not skippable
        // The wait that cannot be skipped is still queued and would hold back the next one, so it
        // is dropped by hand.
        h.Sp.scriptQueue.Clear();
        // Layer 99 has no screen and must not stop the others from ending. The skip also brings
        // the fade to its end value, which is why the alpha of the removed screen is read as 0
        // below.
        h.Sp.WaitFade(new uint[] { 1, 2, 99 }, true, true);
        h.Frame();
        Assert.False(h.Map.ContainsKey(1));
        Assert.False(h.Map.ContainsKey(2));
        Assert.Equal(0f, a.Canvas.Alpha);
    }

    /// <summary>
    /// A copy whose layer another screen holds is not made; the screens it was to take away go all the same (a screen
    /// left standing over the frame would go on taking the input with nothing queued to remove it), and the holder
    /// stays. Asked to keep its sources, it keeps them.
    /// </summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(false, false)]
    public void A_copy_onto_a_held_layer_still_takes_away_the_screens_it_was_to_replace(bool fade, bool deleteOld)
    {
        using var h = new ScreenHarness();
        Plain(h, 1);
        Plain(h, 2);
        var holder = Plain(h, 300);
        if (fade) h.Sp.SetFadeScreen(new uint[] { 1, 2 }, 300, 0.2f, 0, false, deleteOld, false);
        else h.Sp.SetCopyScreen(new uint[] { 1, 2 }, 300, deleteOld);
        h.Frames(3);
        // Whether the sources go depends on deleteOld alone, for a plain copy as well as for a
        // cross-fade, even though no copy came into being.
        Assert.Equal(!deleteOld, h.Map.ContainsKey(1));
        Assert.Equal(!deleteOld, h.Map.ContainsKey(2));
        Assert.Same(holder, h.Map[300]);
        Assert.Empty(h.Sp.scriptQueue);
    }

    [Fact]
    public void Waits_hold_the_layers_given_when_queued_though_the_list_is_changed_or_met_again_after()
    {
        using var h = new ScreenHarness();
        var a = Plain(h, 1);
        var b = Plain(h, 2);
        a.SetFade(0.5f, 0f, 0);
        var layers = new List<uint> { 1 };
        h.Sp.WaitFade(layers, false, false);
        // The same list again, then changed to a layer that is not fading: the first wait still holds on layer 1.
        layers[0] = 2;
        h.Sp.WaitFade(layers, false, false);
        // Had the waits read the caller's list when run, both would now look at layer 2, which is
        // not fading, and the queue would be empty. Both are still there because the first holds
        // on layer 1 until its 30 frames are over and the second stands behind it.
        h.Frames(10);
        Assert.Equal(2, h.Sp.scriptQueue.Count);
        h.Frames(30);
        Assert.Empty(h.Sp.scriptQueue);

        // A view animation's wait, given the layers of one that moves and then of one that does not.
        var moving = new List<uint> { 1, 2 };
        h.Sp.SetClipAnim(moving, new Vector4(0f, 0f, 640f, 360f), 0.5f, -2.5f, true);
        // An emptied list would give the wait nothing to hold on, so the queue staying filled
        // shows that the layers were taken over when the call was made.
        moving.Clear();
        h.Frames(10);
        Assert.NotEmpty(h.Sp.scriptQueue);
        Assert.True(a.m_isClipping);
        h.Frames(30);
        Assert.Empty(h.Sp.scriptQueue);
        Assert.False(b.m_isClipping);
    }

    [Fact]
    public void WaitFade_on_a_screen_that_is_not_fading_passes_at_once()
    {
        using var h = new ScreenHarness();
        Plain(h, 1);
        h.Sp.WaitFade(new uint[] { 1 }, false, false);
        h.Frame();
        Assert.Empty(h.Sp.scriptQueue);
        Assert.True(h.Map.ContainsKey(1));
    }

    [Fact]
    public void A_later_cross_fade_of_a_layer_makes_its_copy_of_an_earlier_ones_nodes_and_draws_the_same()
    {
        using var h = new ScreenHarness();
        h.Rs.LoadTexture("testatlas");
        h.Sp.SetColorScreen(0x000000FF, 90);
        var colour = (ColorScreen)h.Map[90]!;
        var src = Plain(h, 1);
        src.SetTexture(0, src.transform, 0, "testatlas", new Vector2(30, 60));
        src.m_spriteMap[0].SetVisible(true);
        var pool = src.Canvas.Scene.ClonePool;
        string[] Copy(params uint[] from)
        {
            h.Sp.SetFadeScreen(from, 300, 0.2f, 0, true, false, false);
            h.Frame();
            // The nodes are noted as text while the copy stands. After the next 20 frames the
            // 12-frame fade is over and the copy is removed, so they could no longer be read from
            // it.
            var drawn = h.Map[300]!.transform.Children.Select(n => $"{n.Name} {n.Position} {n.Scale} {(n as ImageNode)?.Texture}").ToArray();
            h.Frames(20);
            Assert.False(h.Map.ContainsKey(300));
            return drawn;
        }
        var first = Copy(1, 90);
        var copyRoot = colour.color!.Parent;
        Assert.NotNull(copyRoot); // the colour moved into the copy is the colour layer's: it is never pooled
        int kept = pool.Count;
        Assert.True(kept > 0);
        // Only layer 1 is copied now, so the first copy's colour node has no counterpart and is
        // filtered out before the first nodes are compared.
        var second = Copy(1);
        var third = Copy(1);
        Assert.Equal(second, third);
        Assert.Equal(first.Where(d => !d.StartsWith("color", StringComparison.Ordinal)).Take(1), second.Take(1));
        Assert.Equal(kept, pool.Count); // each later copy took its nodes from the pool and gave them back
        Assert.Same(copyRoot, colour.color.Parent);
    }

    [Fact]
    public void Cross_fading_a_colour_layer_moves_its_colour_into_the_copy()
    {
        using var h = new ScreenHarness();
        h.Sp.SetColorScreen(0x000000FF, 90);
        var colour = (ColorScreen)h.Map[90]!;
        h.Sp.SetFadeScreen(new uint[] { 90 }, 300, 1f, 0, false, false, false);
        h.Frame();
        // The colour node itself is moved, not cloned. The colour layer still refers to it, but
        // the node has the copy as its parent and is no longer among the layer's own children.
        Assert.DoesNotContain(colour.color!, colour.transform.Children);
        Assert.Contains(colour.color!, h.Map[300]!.transform.Children);
    }

    [Fact]
    public void A_material_fade_on_a_colour_layer_writes_the_rule_parameters()
    {
        using var h = new ScreenHarness();
        h.Sp.SetColorScreen(0xFFFFFFFF, 30);
        var c = (ColorScreen)h.Map[30]!;
        c.SetFadeIn(0.5f, 3);
        h.Frames(15);
        var m = c.fadeMaterial!;
        Assert.Equal(1, m.Type);
        Assert.Equal("rule3", m.SubTex);
        Assert.InRange(m.EffectVal, 0.45f, 0.55f);
        Assert.Same(m.Scene, c.color!.Material);
        // Past the end the material must be back to plain drawing, Type 0 with EffectVal 1, or the
        // colour would go on being drawn through the rule.
        h.Frames(20);
        Assert.Equal(0, m.Type);
        Assert.Equal(1f, m.EffectVal);
        // another colour layer draws with a material of its own
        h.Sp.SetColorScreen(0x000000FF, 31);
        Assert.NotSame(c.color.Material, ((ColorScreen)h.Map[31]!).color!.Material);
    }

    [Fact]
    public void A_material_fade_is_recorded_with_its_parameters_in_the_draw_list()
    {
        using var h = new ScreenHarness();
        h.Rs.LoadTexture("testatlas");
        var s = Plain(h);
        s.SetTexture(0, s.transform, 0, "testatlas");
        s.m_spriteMap[0].SetVisible(true);
        s.SetFade(0.5f, 0f, 5, 1f, -1, true);
        h.Frames(15);
        // Single also proves that the screen's one sprite gave exactly one command. At 15 of 30
        // frames both the material's EffectVal and the command's own alpha must be near one half.
        var cmd = h.LastFrame.Commands.ToArray().Single(c => c.Layer == s.Canvas);
        var m = cmd.Layer.Material!;
        Assert.Equal(1, m.Type);
        Assert.Equal("rule5", m.SubTexture);
        Assert.InRange(m.EffectVal, 0.45f, 0.55f);
        Assert.InRange(cmd.Color.A, 0.45f, 0.55f);
        h.Frames(20);
        Assert.Equal(0, h.LastFrame.Count); // faded out: the layer's group alpha is 0 now
        Assert.Null(s.Canvas.Material); // back on its own layer, without the slot's material
    }

    /// <summary>
    /// Alpha of the first command drawn on the screen's canvas. A layer faded out completely
    /// records no command, so finding none counts as 0.
    /// </summary>
    private static float DrawnAlpha(ScreenHarness h, Screen s)
    {
        foreach (ref readonly var c in h.LastFrame.Commands)
            if (c.Layer == s.Canvas) return c.Color.A;
        return 0f;
    }

    // a colour layer fading through its material (or by group alpha, type 0): skipped or not, it ends where the fade ends
    [Theory]
    [InlineData(3, 0f)]
    [InlineData(3, 1f)]
    [InlineData(0, 0f)]
    [InlineData(101, 0f)]
    [InlineData(101, 1f)]
    public void A_skipped_fade_ends_where_the_fade_would_have_ended(int fadeType, float fadeNew)
    {
        foreach (bool skipped in new[] { false, true })
        {
            using var h = new ScreenHarness();
            var input = new Skip();
            h.Input = input;
            h.Sp.SetColorScreen(0xFFFFFFFF, 30);
            var c = (ColorScreen)h.Map[30]!;
            // The start value is the opposite of the end value, so there is always a way to go.
            // The skipped fade would need 300 frames and can end within the 23 stepped here only
            // by the skip; the other needs 12 and ends by itself. Both must draw the same alpha.
            c.SetFade(skipped ? 5f : 0.2f, fadeNew, fadeType, 1f - fadeNew);
            h.Sp.WaitFade(new uint[] { 30 }, false, true);
            h.Frames(3);
            input.On = skipped;
            h.Frames(20);
            Assert.Empty(h.Sp.scriptQueue);
            Assert.False(c.m_isFading);
            Assert.Equal(fadeNew, DrawnAlpha(h, c), 3);
        }
    }

    // an own-alpha fade on a copy drawn through a copy slot: the slot's alpha is not the fade's to change
    [Theory]
    [InlineData(0.5f, 1f)]
    [InlineData(0.2f, 0.6f)]
    [InlineData(1f, 0.3f)]
    public void An_own_alpha_fade_on_a_copy_leaves_its_slot_alone(float fadeNew, float slotAlpha)
    {
        using var h = new ScreenHarness();
        h.Rs.SetFadeScreenEnable(0, 30);
        h.Rs.copySlots[0].alpha = slotAlpha;
        var copy = new FadeScreen { screenId = 0 };
        h.Sp.SetScreen(copy, 300, false);
        // Type 0 changes the copy's own group alpha, and the slot's alpha is multiplied in only
        // when drawing. With 0.2 and 0.6 the copy ends at 0.2, the slot stays at 0.6 and the drawn
        // alpha is 0.12.
        copy.SetFade(0.1f, fadeNew, 0, 0f);
        h.Frames(10);
        Assert.False(copy.m_isFading);
        Assert.Equal(slotAlpha, h.Rs.copySlots[0].alpha);
        Assert.Equal(fadeNew, copy.OwnGroupAlpha);
        Assert.Equal(fadeNew * slotAlpha, copy.DrawAlpha, 4);
    }

    // a colour layer fading through a slot's or another screen's material: what it draws follows its own fade only
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_colour_layer_draws_with_the_material_its_fade_drives(bool effectSlot)
    {
        using var h = new ScreenHarness();
        h.Sp.SetColorScreen(0xFFFFFFFF, 30);
        var c = (ColorScreen)h.Map[30]!;
        if (effectSlot)
        {
            c.SetFade(0.1f, 1f, 1, 0f, -1, true); // in through effect slot 0, which is then given back
            h.Frames(10);
            Assert.Equal(-1, c.m_effectFadeScreenId);
            var other = Plain(h, 40);
            other.SetFade(1f, 0f, 1, 1f, -1, true); // the slot's next user
            Assert.Equal(0, other.m_effectFadeScreenId);
            // Halfway through the other screen's fade the slot's material stands near one half. A
            // colour still drawn with that material would show it, so the full alpha of 1 proves
            // that the colour layer let go of it.
            h.Frames(30);
            Assert.Equal(1f, DrawnAlpha(h, c), 3);
        }
        else
        {
            c.SetFade(0.5f, 0f, 1, 1f, 2); // a material number given, but the colour image's own carries the fade
            h.Frames(15);
            Assert.InRange(DrawnAlpha(h, c), 0.45f, 0.55f);
            h.Frames(20);
            Assert.Equal(0f, DrawnAlpha(h, c));
        }
    }

    // A finished copy is made ready again for the next copy instead of a new one: that copy must stand, draw and hold
    // exactly what a new one made the same way holds (every field of the screen, its canvas and its maps). The first
    // copy is moved and faded before it goes, so that whatever it leaves set shows.
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void A_copy_served_again_holds_and_draws_what_a_new_one_does(bool crossFade, bool colourLayer)
    {
        // Steps the same two frames for each copy, so that a running cross-fade is compared at the
        // same point. Layer 2 is listed even when no colour layer was put there; the copy is then
        // made from layer 1 alone.
        static FadeScreen Copy(ScreenHarness h, bool crossFade)
        {
            if (crossFade) h.Sp.SetFadeScreen(new uint[] { 1, 2 }, 300, 0.5f, 0, false, false, false);
            else h.Sp.SetCopyScreen(new uint[] { 1, 2 }, 300, false);
            h.Frames(2);
            return (FadeScreen)h.Map[300]!;
        }
        void Sources(ScreenHarness h)
        {
            h.Rs.LoadTexture("testatlas");
            var src = Plain(h, 1);
            src.SetTexture(0, src.transform, 0, "testatlas", new Vector2(30, 60));
            src.m_spriteMap[0].SetVisible(true);
            src.SetClipPosition(Screen.Placement(new Vector4(240, 135, 480, 270)));
            if (colourLayer) h.Sp.SetColorScreen(0x204080FF, 2);
        }

        using var fresh = new ScreenHarness();
        Sources(fresh);
        var made = Copy(fresh, crossFade);
        // Both are taken as text before the copy is removed, since removal and later frames would
        // change what it holds and what was last drawn.
        var (madeDrawn, madeHolds) = (Drawn(fresh), Holdings(made, fresh));
        fresh.Sp.RemoveScreen(300); // its picture name goes back for the other harness's copies to take

        using var again = new ScreenHarness();
        Sources(again);
        var first = Copy(again, crossFade);
        var firstCanvas = first.Canvas;
        first.SetClipPosition(Screen.Placement(new Vector4(100, 50, 300, 200)));
        first.SetFade(0.1f, 0.3f, 0, 1f, 0);
        again.Frames(3);
        again.Sp.RemoveScreen(300);
        // The first cross-fade took the colour out of layer 2. A new colour layer gives the second
        // copy the same sources as the one in the fresh harness had.
        if (colourLayer) again.Sp.SetColorScreen(0x204080FF, 2);
        var served = Copy(again, crossFade);
        // A cross-fade moves a colour layer's colour under its copy, where it stays: that copy serves again on a new canvas.
        Assert.Same(first, served);
        Assert.Equal(!(crossFade && colourLayer), ReferenceEquals(firstCanvas, served.Canvas));

        Assert.Equal(madeDrawn, Drawn(again));
        Assert.Equal(madeHolds, Holdings(served, again));
        // The canvas has to point back to the screen that it serves, also where the copy was given
        // a new canvas.
        Assert.Same(served, served.Canvas.Tag);
    }

    // What a copy holds, field by field (its own and its screen's): values as they are; maps by their keys and lists by
    // their length; the harness's runner, resources and graphics by name; the canvas by what it draws with; anything
    // else by its kind.
    private static string[] Holdings(FadeScreen copy, ScreenHarness h)
    {
        var lines = new List<string>();
        foreach (var f in FieldsOf(typeof(FadeScreen)))
        {
            // The order of the cases matters: a dictionary is a collection too and would otherwise
            // be noted by its count instead of its keys. Keys are sorted so that the order of
            // insertion does not count, and objects belonging to a harness get a fixed name
            // because two harnesses hold different instances.
            object? v = f.GetValue(copy);
            string held = v switch
            {
                null => "null",
                string or ValueType => v.ToString()!,
                System.Collections.IDictionary d => "keys " + string.Join(",", d.Keys.Cast<object>().Order()),
                System.Collections.ICollection c => "count " + c.Count,
                SceneLayer l => $"{l.Name} {l.SortOrder} {l.Active} {l.Alpha} {l.Interactive} {l.Position} {l.Scale} {l.Material?.Type} {l.Attached} {l.Root.Children.Count}",
                _ when ReferenceEquals(v, h.Sp) => "the runner",
                _ when ReferenceEquals(v, h.Rs) => "the resources",
                _ when ReferenceEquals(v, h.Gc) => "the graphics",
                _ => v.GetType().Name,
            };
            lines.Add($"{f.DeclaringType!.Name}.{f.Name}: {held}");
        }
        return lines.ToArray();
    }

    /// <summary>
    /// Walks from the type up to, but not including, object. Reflection does not return the private
    /// fields of a base type, so each level is asked for its own; DeclaredOnly keeps inherited
    /// fields from being listed twice.
    /// </summary>
    private static IEnumerable<System.Reflection.FieldInfo> FieldsOf(Type t)
    {
        for (var k = t; k is not null && k != typeof(object); k = k.BaseType)
            foreach (var f in k.GetFields(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public
                                          | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.DeclaredOnly))
                yield return f;
    }

    /// <summary>
    /// One line for each command of the last frame, in drawing order. Layers, materials and nodes
    /// are noted by names and values, not by reference, so equal pictures from two harnesses give
    /// equal text.
    /// </summary>
    private static string[] Drawn(ScreenHarness h)
    {
        var lines = new List<string>();
        foreach (ref readonly var c in h.LastFrame.Commands)
            lines.Add($"{c} {c.Layer.Name} {c.Layer.SortOrder} {c.Origin} {c.Source} {c.Material?.Type} {c.Node.Name}");
        return lines.ToArray();
    }
}
