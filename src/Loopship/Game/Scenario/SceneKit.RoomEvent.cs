using Loopship.Game.Loop;
using Loopship.Game.State;

namespace Loopship.Game.Scenario;

// The room event's side of the scene kit: the night placement that puts an event's people into a room for the
// night's free time (the move map marks the room), and the room test of the scene's later actions. See SceneKit.cs
// for the guide.
public partial class ScenarioContents
{
    /// <summary>The room event's marks of an open record: placed tonight (the engine clears it at every selection) and
    /// the scene begun in the room. An action of the scene proper needs both (<c>flg</c> ≥ 0xC000).</summary>
    public const ushort sof_PlacedTonight = sof_PassMark, sof_InRoom = 0x4000;

    /// <summary>The marks of a room event over several nights: its first night's scene has been played (it stays open
    /// for the next), and one of its endings has been played.</summary>
    public const ushort sof_FirstPartDone = 0x2000, sof_Ended = 0x1000;

    /// <summary>
    /// Who a night placement puts where, as seat sets (bit k = seat k): the seats placed in the room, the seat the move
    /// map shows there (<see cref="Nobody"/>: the event's mark alone), and the seats marked busy tonight (row 5).
    /// </summary>
    public readonly record struct Tonight(int Placed, int Shown, int Busy)
    {
        /// <summary>One seat placed, shown and busy.</summary>
        public static Tonight Alone(int seat) => new(SeatBit(seat), seat, SeatBit(seat));

        /// <summary>Two seats placed and busy, the first shown on the map.</summary>
        public static Tonight Pair(int shown, int other) => new(SeatBit(shown) | SeatBit(other), shown, SeatBit(shown) | SeatBit(other));

        /// <summary>The bit of a seat of the person sets (0 for a seat outside them, -1 among them).</summary>
        public static int SeatBit(int seat) => (uint)seat < 16u ? 1 << seat : 0;
    }

    /// <summary>
    /// The night placement: a free-time action (the first and only one of its phase, priority 10 unless
    /// <paramref name="priority"/> says otherwise, run at once, never offered) that takes <paramref name="place"/> for the night. It is a candidate (power 100, the record's main and
    /// target persons) when the record holds none of <paramref name="blockedBy"/>, its main person is awake, every seat
    /// <paramref name="who"/> places (default: the record's main person alone) is awake and placed nowhere yet, and the
    /// place is free; <paramref name="select"/> may then refine the candidate (a target, or power -1 to refuse). Its
    /// DoIt marks the record (<paramref name="mark"/> set, <paramref name="unmark"/> cleared), puts the seats there,
    /// marks the busy ones in row 5, writes the shown seat with the event's mark 0x80 into <c>placeUsed</c> (0x80 alone
    /// for nobody), runs <paramref name="placed"/> and moves on. It queues no steps. A placement that must win over other
    /// events' placements of the night takes a higher <paramref name="priority"/>.
    /// </summary>
    protected ActionContents NightPlacement(int label, byte place, Func<GameData.scenarioData, Tonight>? who = null,
        ushort blockedBy = sof_PlacedTonight | sof_InRoom, ushort mark = sof_PlacedTonight, ushort unmark = 0,
        ActionContents._SelectUser? select = null, ActionContents._DoIt? placed = null, int priority = 10)
    {
        who ??= static sd => Tonight.Alone(sd.mainP);
        return Act(States(GameData.gs_FreeTime), label: label, needs: af_First, forbids: ~af_First, sets: 0x0, clears: af_First,
            priority: priority, forceForward: true,
            select: (ref GameData.scenarioData sd, ref GameData.actionData ad) =>
            {
                var gd = Data.gd;
                if ((sd.flg & blockedBy) != 0 || !LoopSteps.Awake(gd, sd.mainP) || !CanPlace(gd, place, who(sd))) return;
                ad.power = 100f;
                ad.mainP = sd.mainP;
                ad.targetP = sd.targetP;
                select?.Invoke(ref sd, ref ad);
            },
            doIt: (ref GameData.scenarioData sd, ref GameData.actionData ad) =>
            {
                var gd = Data.gd;
                sd.flg = (ushort)((sd.flg & ~unmark) | mark);
                Place(gd, place, who(sd));
                placed?.Invoke(ref sd, ref ad);
                gd.forwardNext = true;
            },
            finish: static () => Data.gd.forwardNext = true);
    }

    /// <summary>True when every seat of <paramref name="t"/> is awake and placed nowhere and the place is free.</summary>
    public static bool CanPlace(GameData gd, byte place, Tonight t)
    {
        if (place >= gd.placeUsed.Length || gd.placeUsed[place] != 255 || t.Placed == 0) return false;
        for (int s = 0; s < 16; s++)
        {
            if ((t.Placed & (1 << s)) == 0) continue;
            if (!LoopSteps.Awake(gd, s) || gd.chara[s].place != 255) return false;
        }
        return true;
    }

    /// <summary>Puts the seats of <paramref name="t"/> into the place for the night (the move map's event mark on it).</summary>
    public static void Place(GameData gd, byte place, Tonight t)
    {
        if (place >= gd.placeUsed.Length) return;
        for (int s = 0; s < 16; s++)
            if ((t.Placed & (1 << s)) != 0 && LoopSteps.IsSeat(gd, s)) gd.chara[s].place = place;
        gd.peopleFlg[5] |= (ushort)(t.Busy & 0xFFFF);
        gd.placeUsed[place] = (byte)(LoopSteps.IsSeat(gd, t.Shown) ? t.Shown | 0x80 : 0x80);
    }

    /// <summary>
    /// A gathering's public standing: every seat of <paramref name="group"/> is awake and not exposed as hostile, and
    /// each publicly believes in (<c>p_rate</c> above 0) and trusts (<c>p_trust</c> 0.4 or more) each of the others,
    /// and with <paramref name="withSelf"/> itself too.
    /// </summary>
    public static bool StandTogether(GameData gd, ReadOnlySpan<int> group, bool withSelf)
    {
        foreach (int m in group)
            if (!LoopSteps.Awake(gd, m) || (gd.peopleFlg[9] & (1 << m)) != 0) return false;
        foreach (int a in group)
        {
            var c = gd.chara[a];
            foreach (int b in group)
                if ((a != b || withSelf) && (!(c.p_rate[b] > 0f) || !(c.p_trust[b] >= 0.4f))) return false;
        }
        return true;
    }

    // ---- the room test of the scene's actions -----------------------------------------------------------------------

    /// <summary>The record's main person is where the player is.</summary>
    public static bool InRoom(in GameData.scenarioData sd)
    {
        var gd = Data.gd;
        return LoopSteps.IsSeat(gd, sd.mainP) && gd.chara[sd.mainP].place == gd.baseData.place;
    }

    /// <summary>The room test: the scene has begun here (placed and begun) and the main person is where the player is.</summary>
    public static bool RoomTest(in GameData.scenarioData sd) => sd.flg >= (sof_PlacedTonight | sof_InRoom) && InRoom(sd);

    /// <summary>
    /// The scene's first action in the room: a candidate (power 100, the record's persons) when the record is placed
    /// tonight, not yet begun, and the main person is where the player is.
    /// </summary>
    protected static void RoomSceneOpens(ref GameData.scenarioData sd, ref GameData.actionData ad)
    {
        if ((sd.flg & (sof_PlacedTonight | sof_InRoom)) != sof_PlacedTonight || !InRoom(sd)) return;
        ad.power = 100f;
        ad.mainP = sd.mainP;
        ad.targetP = sd.targetP;
    }

    /// <summary>The first action's step in the room: the record has begun, and its scene is played where the player is.</summary>
    protected static void RoomSceneBegins(ref GameData.scenarioData sd, ref GameData.actionData ad)
    {
        ChangeSceOnFlg(Data.gd, ref sd, sof_Begun);
        sd.flg |= sof_InRoom;
    }

    /// <summary>The scene's last step in the room: it leaves the room, finished and complete.</summary>
    protected static void RoomSceneEnds(ref GameData.scenarioData sd)
    {
        sd.flg = (ushort)(sd.flg & ~sof_InRoom);
        ChangeSceOnFlg(Data.gd, ref sd, sof_Finish | sof_Complete);
    }

    /// <summary>A room scene's finish: the night goes on to its choices.</summary>
    protected static void BackToTheNight()
    {
        var gd = Data.gd;
        gd.forwardNext = true;
        gd.SetState(GameData.gs_SelectEngineer);
    }

    /// <summary>A scene action the engine draws on the room test: <paramref name="power"/>, the main person its own
    /// (and, with <paramref name="withTarget"/>, the record's target too).</summary>
    protected static ActionContents._SelectUser OnRoomTest(float power, bool withTarget = false)
        => (ref GameData.scenarioData sd, ref GameData.actionData ad) =>
        {
            if (!RoomTest(sd)) return;
            ad.power = power;
            ad.mainP = sd.mainP;
            if (withTarget) ad.targetP = sd.targetP;
        };

    /// <summary>A player's answer on the room test: <paramref name="power"/>, addressed to the main person (and, with
    /// <paramref name="counterIsTarget"/>, the record's target as the counter person).</summary>
    protected static ActionContents._SelectUser CommandOnRoomTest(float power, bool counterIsTarget = false)
        => (ref GameData.scenarioData sd, ref GameData.actionData ad) =>
        {
            if (!RoomTest(sd)) return;
            ad.power = power;
            ad.targetP = sd.mainP;
            if (counterIsTarget) ad.counterP = sd.targetP;
        };

    // ---- relations ------------------------------------------------------------------------------------------------------

    /// <summary>One person's inside trust, friendship and love toward the player change (0: no change), each through
    /// its operation's own rules; nothing for a seat not in the loop or the player.</summary>
    protected static void TowardPlayer(int seat, float trust, float friend, float love)
    {
        var gd = Data.gd;
        if (!gd.IsSeat(seat) || seat == Me) return;
        if (trust != 0f) gd.ChangeInsideTrust(seat, Me, trust);
        if (friend != 0f) gd.ChangeFriend(seat, Me, friend, false);
        if (love != 0f) gd.ChangeLove(seat, Me, love);
    }
}
