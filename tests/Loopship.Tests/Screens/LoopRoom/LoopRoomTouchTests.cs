using System.Numerics;
using Loopship.Core;
using Loopship.Core.Platform;
using Loopship.Game.State;
using Loopship.Screens.LoopRoom;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Screens.LoopRoom;

/// <summary>
/// The loop set-up, the move map, the own room and the parameter change on the touch edition: a finger acts on its
/// release over the element it pressed, a press that slides off before the release does nothing, and each screen is
/// played through by taps alone (real frames, pointer events through the scene).
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class LoopRoomTouchTests : IDisposable
{
    private const ulong AllRoles = (1UL << 1) | (1UL << 2) | (1UL << 3) | (1UL << 4) | (1UL << 6) | (1UL << 8);
    private readonly RoomFixture _f = new(touch: true);

    public void Dispose() => _f.Dispose();

    private Vector2 At(Screen s, uint key) => _f.CentreOf(s.m_spriteMap[key].Node);

    private Vector2 At(Screen s, string node) => _f.CentreOf(s.transform.Find(node) ?? throw new Xunit.Sdk.XunitException("no " + node));

    /// <summary>A finger pressed on one point and lifted on another.</summary>
    private void Slide(Vector2 from, Vector2 to)
    {
        _f.Frame(from);
        _f.Frame(from, press: true);
        _f.Frame(to);
        _f.Frame(to, release: true);
        _f.Frames(2);
    }

    private void Tap(Vector2 at)
    {
        _f.Click(at);
        _f.Frames(2);
    }

    private static readonly Vector2 Away = new(20f, 700f);

    [Fact]
    public void The_loop_set_up_adds_a_role_and_asks_for_confirmation_by_taps_only()
    {
        var img = _f.Img;
        img.loop = 20;
        img.totalNum = 12;
        Array.Clear(img.yakuNum);
        img.yakuNum[7] = 2;
        img.sce_all_flg = GameData.saf_EventsOpen | AllRoles;
        var s = _f.Open<MakeLoopScreen>(Setting.Screen.s_MakeLoop, MakeLoopScreen.Layer);
        _f.Frame();
        Assert.Equal(0, s.yakuNum[1]);

        // The engineer's left slot (row 2, slot 0) adds the engineer: the slot moves the cursor and acts at once.
        var slot = s.transform.Find("btnHitEvent_0");
        Assert.NotNull(slot);
        Slide(_f.CentreOf(slot!), Away);
        Assert.Equal(0, s.yakuNum[1]);
        Tap(_f.CentreOf(slot!));
        Assert.Equal(1, s.yakuNum[1]);

        // The people row taken by a tap on its left end, then its right arrow adds a person.
        var crew = s.transform.Find("btnCrew")!;
        Tap(Vector2.Transform(new Vector2(8f, crew.Size.Y / 2f), crew.WorldMatrix));
        Assert.Equal(0, s.selectTgt);
        int people = s.people;
        Tap(At(s, "btnTriHitEvent_1"));
        Assert.Equal(people + 1, s.people);

        // Decide: slid off nothing, a tap asks.
        Slide(At(s, 9001), Away);
        Assert.Equal(0, s.state);
        Tap(At(s, 9001));
        Assert.Equal(2, s.state);
    }

    [Fact]
    public void The_move_map_takes_a_place_and_goes_there_by_taps_only()
    {
        var gd = _f.Cast(9);
        gd.baseData.sce_all_flg |= GameData.saf_MoveEventHintShown | GameData.saf_MoveRoomHintShown;
        gd.placeUsed[5] = 3;
        gd.placeUsed[6] = 0;
        var s = _f.Open<Move2Screen>(Setting.Screen.s_Move2, Move2Screen.Layer);
        for (int i = 0; i < 60 && s.state != 0; i++) _f.Frame();
        gd.SetState(GameData.gs_FreeTime);
        Assert.Equal(6, s.selectTgt);

        var place = At(s, "iconCollision1005");
        Slide(place, Away);
        Assert.Equal(6, s.selectTgt);
        Tap(place);
        _f.Drain();
        Assert.Equal(5, s.selectTgt);

        Slide(At(s, 9001), Away);
        Assert.False(s.isScreenEnd);
        Tap(At(s, 9001));
        Assert.True(s.isScreenEnd);
        Assert.Equal(GameData.gs_AtPlace, gd.baseData.state);
        Assert.Equal(5, gd.baseData.place);
    }

    [Fact]
    public void The_own_room_raises_an_ability_and_writes_it_by_taps_only()
    {
        var gd = _f.Cast(9);
        var img = gd.baseData;
        int need = _f.H.Config.GetNeedExp(1);
        img.pellLv = 1;
        img.pellExp = (uint)(need * 20);
        img.sce_all_flg |= GameData.saf_RoomHintShown;
        RaisePanel.WriteAbilities(img);
        var s = _f.Open<MyRoomScreen>(Setting.Screen.s_MyRoom, MyRoomScreen.Layer);
        _f.Frame();

        Slide(At(s, 101), Away);
        Assert.Equal(0, s.selectState);
        Tap(At(s, 101)); // the raise item
        Assert.Equal(1, s.selectState);
        Tap(At(s, "btnColorBarEvent2")); // row 2: Logic in save order
        Assert.Equal(2, s.selectTgt);
        var plus = s.transform.Find("btnColorTriangleHitEvent_1");
        var plusAt = plus is not null ? _f.CentreOf(plus) : At(s, 2001);
        Tap(plusAt);
        Tap(plusAt);
        Assert.Equal(7, s.panel.abilNow[2]);
        Assert.Equal(5, img.pellAbil[2]);
        Tap(At(s, 5001));
        Assert.Equal(7, img.pellAbil[2]);
    }

    // item tapped, game state entered, first visit (the hint comes first)
    [Theory]
    [InlineData(0, GameData.gs_SelectEngineer, false)]
    [InlineData(3, GameData.gs_FreeTime, true)]
    public void The_own_room_is_left_by_taps_only(int item, int state, bool firstVisit)
    {
        var gd = _f.Cast(9);
        var img = gd.baseData;
        img.pellLv = 266; // nothing to raise: the cursor opens on the skill list
        img.pellExp = 0;
        if (!firstVisit) img.sce_all_flg |= GameData.saf_RoomHintShown;
        RaisePanel.WriteAbilities(img);
        _f.Sp.SetScreen(Setting.Screen.s_BG, 0, true);
        _f.Sp.SetColorScreen(Loopship.Game.Loop.TalkMyroomScenario.RoomDimColor, 20);
        gd.SetState(GameData.gs_MyRoomVisit);
        var s = _f.Open<MyRoomScreen>(Setting.Screen.s_MyRoom, MyRoomScreen.Layer);
        _f.Frame();
        if (firstVisit)
        {
            for (int i = 0; i < 30 && _f.H.Map[50400] is not YesNoDialogScreen { state: 1 }; i++) _f.Frame();
            Tap(At(_f.H.Map[50400]!, 1000));
            _f.Drain();
            _f.Frame();
        }
        Assert.Equal(0, s.selectState);
        Tap(At(s, (uint)(100 + item))); // the first tap moves the cursor there
        Assert.Equal(item, s.selectTgt);
        Assert.NotEqual(state, gd.baseData.state);
        Tap(At(s, (uint)(100 + item))); // the second one takes it
        Assert.Equal(state, gd.baseData.state);
        Assert.True(gd.forward && gd.forwardNext);
        _f.Drain();
        Assert.Null(_f.H.Map[MyRoomScreen.Layer]);
        Assert.Null(_f.H.Map[20]);
    }

    [Fact]
    public void The_parameter_change_moves_a_point_and_commits_by_taps_only()
    {
        var gd = _f.Cast(9);
        var img = gd.baseData;
        img.pellLv = 9;
        img.pellExp = 0;
        img.sce_all_flg |= GameData.saf_ParamChangeHintShown;
        RaisePanel.WriteAbilities(img);
        var s = _f.Open<ParamChangeScreen>(Setting.Screen.s_ParamChange, ParamChangeScreen.Layer);
        _f.Frame();
        var minus = s.transform.Find("btnColorTriangleHitEvent_0");
        var minusAt = minus is not null ? _f.CentreOf(minus) : At(s, 2000);
        Slide(minusAt, Away);
        Assert.Equal(5, s.panel.abilNow[0]);
        Tap(minusAt);
        Assert.Equal(4, s.panel.abilNow[0]);
        Slide(At(s, 5001), Away);
        Assert.Equal(5, img.pellAbil[0]);
        Tap(At(s, 5001));
        _f.Frames(2);
        Assert.Equal(4, img.pellAbil[0]);
        Assert.True(gd.forward && gd.forwardNext);
    }
}
