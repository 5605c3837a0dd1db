using System.Numerics;
using Loopship.Core;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using static Loopship.Game.Scenario.Line;
using static Loopship.Game.State.GameData;

namespace Loopship.Content.Events.Lunet;

/// <summary>
/// LuNet's second event. On a night when LuNet, Nirel and Quorl sail together, Quorl is awake, Quorl and Nirel like each
/// other, Nirel likes LuNet and Miro's special note 1 is known, the three gather in the lobby for the night's free time.
/// When the player goes there, LuNet tries a line of charm on Nirel and Quorl steps in; the scene reveals LuNet's
/// special note 1 and Nirel's special note 2, gives 100 experience, shifts the three's friendships for the loop and is
/// never played again in the save.
/// </summary>
public class Lunet2Scenario : ScenarioContents
{
    public const int LunetId = 13, NirelId = 12, QuorlId = 7, MiroId = 11;
    public const byte Lobby = 15;

    private static readonly uint[] BackAndPortraits = { 0, SceneKit.Portraits }, Layer30 = { 30 },
        SceneLayers = { 0, SceneKit.Portraits, SceneKit.WindowLayer };

    public override void SetParam(int sid)
    {
        Header(sid, priority: -5000, reduceHarapeko: 0.05f, eatMain: 0.4f, eatTgt: 0.3f,
            canOpenByState: States(gs_Night), canOpenByAllFlg: saf_EventsOpen, canNotOpenByIndFlg: 0x2,
            shouldCloseByState: 0xFFFFFFF800000010UL, shouldCloseBySceOnFlg: sof_Finish, openSceOnFlg: sof_Open,
            selMainFlg: Chara(LunetId), selTgtFlg: Chara(NirelId), peopleMainFlg: new[] { 0 }, peopleTgtFlg: new[] { 0 });
        UseText(static rs => rs.scenarioLunetText, sheet: 1, pos: 1, always: V);

        // 0: LuNet, Nirel and Quorl take the lobby for the night (the map shows LuNet).
        NightPlacement(0, Lobby, static sd => Three(sd),
            select: static (ref scenarioData _, ref actionData ad) => ad.counterP = QuorlSeat());

        // 1: the scene in the lobby.
        Act(States(gs_AtPlace), label: 1, needs: af_First, forbids: ~af_First, sets: af_Done, clears: af_First,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                RoomSceneOpens(ref sd, ref ad);
                ad.counterP = QuorlSeat();
            },
            doIt: RoomSceneBegins,
            scene: static s =>
            {
                int lunet = s.P, nirel = s.T, quorl = s.Counter;
                s.Wait(0.45f).RoomScreens(endFrame: false)
                    .Show(nirel, 5, 1)
                    .Clip(BackAndPortraits, new Vector4(240f, 80f, 480f, 270f), 0f, 1f)
                    .WaitFade(true, true, SceneKit.PlaceCover, SceneKit.PlaceName).Wait(0.2f)
                    .At(1).Say(2, 0, nirel, Nobody, N | C)
                    .Wait(0.2f).Music("bgm02", 0f, 0.75f)
                    .TextWait()
                    .At(2).Say(3, 0, quorl, nirel, W)
                    .At(0).Say(4, 0, lunet, nirel, W)
                    .At(1).Say(5, 0, nirel, lunet, W)
                    .FadeMusic(-1f, 0f, 2.5f, true)
                    .At(0).Say(6, 6, lunet, nirel)
                    .TextWait()
                    .Music("bgm17", 0f, 0.6f)
                    .At(2).Say(7, 5, quorl, lunet, W)
                    .At(1).Say(8, 1, nirel, lunet, W)
                    .FadeMusic(-1f, 0.8f, 1.2f)
                    .At(0).Say(9, 5, lunet, nirel, W)
                    .At(1).Say(10, 3, nirel, lunet, W)
                    .At(2).Say(11, 3, quorl, lunet, W)
                    .FadeMusic(-1f, 1f, 1.2f)
                    .At(0).Say(12, 6, lunet, Nobody, W)
                    .Say(13, 2, lunet, Nobody, W | N)
                    .At(1).Say(14, 5, nirel, Nobody, W)
                    .At(0).Say(15, 5, lunet, Nobody, W)
                    .At(2).Say(16, 2, quorl, lunet, W)
                    .At(0).Say(17, 0, lunet, quorl, W)
                    .Wait(0.05f, false)
                    .FadeMusic(-1f, 0f, 1f, true)
                    .Se("se_ashioto_03")
                    .Do(static () =>
                    {
                        Data.sp.SetColorScreen(0x000000FFu, 30);
                        SceneKit.FadeNow(30, 0.5f, 1f, 0, 0f);
                    }, endFrame: false)
                    .WaitFade(false, true, 30)
                    .Wait(0.7f)
                    .Hide()
                    .Show(nirel, 5, 1)
                    .Clip(BackAndPortraits, new Vector4(180f, 60f, 600f, 337.5f), 0f, 1f)
                    .CrossFade(Layer30, 31, 0.6f, wait: true)
                    .Wait(0.6f)
                    .At(2).Say(18, 0, quorl, nirel, W)
                    .At(1).Say(19, 0, nirel, quorl)
                    .Wait(0.4f)
                    .Music("bgm18", 1.5f, 0.85f)
                    .TextWait()
                    .Say(20, 1, nirel, quorl, W | N)
                    .Wait(0.05f, false)
                    .FadeMusic(-1f, 0f, 3.5f, true)
                    .CrossFade(SceneLayers, 40002, 1.4f)
                    .UnloadPlace()
                    .Wait(1f)
                    .Do(() =>
                    {
                        Note(lunet, 1);
                        Note(nirel, 2);
                    }, endFrame: false)
                    .Info(21, 0, true)
                    .WaitFade(true, true, 40002)
                    .Wait(0.4f);
                Data.gd.baseData.gainExp += 100;
                Data.gd.forwardNext = true;
            },
            doAfter: static (ref scenarioData sd, ref actionData _) =>
            {
                var gd = Data.gd;
                int lunet = sd.mainP, nirel = sd.targetP, quorl = QuorlSeat();
                Friend(gd, quorl, lunet, -0.75f);
                Friend(gd, nirel, lunet, 0.75f);
                Friend(gd, nirel, quorl, 0.35f);
                Friend(gd, quorl, nirel, 0.35f);
                Friend(gd, lunet, nirel, 0.5f);
                RoomSceneEnds(ref sd);
            },
            finish: BackToTheNight);
    }

    public override bool CanOpen(GameData gd)
    {
        if (!base.CanOpen(gd)) return false;
        int lunet = Seat(gd, LunetId), nirel = Seat(gd, NirelId), quorl = Seat(gd, QuorlId);
        if (lunet < 0 || nirel < 0 || quorl < 0 || !InSet(gd.peopleFlg[0], quorl)) return false;
        if (!(gd.GetFriend(quorl, nirel) > 0f) || !(gd.GetFriend(nirel, quorl) > 0f)) return false;
        if (!(gd.GetFriend(nirel, lunet) > 0f)) return false;
        var saved = gd.baseData.s_chara_all_flg;
        return saved is not null && saved.Length > MiroId && (saved[MiroId] & (1UL << 1)) != 0;
    }

    public override float GetRate(GameData gd, ref scenarioData sd) => 2f;

    /// <summary>LuNet, Nirel and Quorl placed in the lobby and busy tonight; the map shows LuNet.</summary>
    private static Tonight Three(scenarioData sd)
    {
        int three = Tonight.SeatBit(sd.mainP) | Tonight.SeatBit(sd.targetP) | Tonight.SeatBit(QuorlSeat());
        return new Tonight(three, sd.mainP, three);
    }

    /// <summary>A special note of a seat and its growth level (nothing for a seat outside the loop).</summary>
    private static void Note(int seat, int bit)
    {
        var gd = Data.gd;
        if (!gd.IsSeat(seat)) return;
        gd.chara[seat].allFlg |= 1UL << bit;
        gd.CalKelm(seat);
    }

    private static void Friend(GameData gd, int from, int to, float v)
    {
        if (gd.IsSeat(from) && gd.IsSeat(to) && from != to) gd.ChangeFriend(from, to, v, false);
    }

    /// <summary>The seat of a character id in this loop, or -1.</summary>
    private static int Seat(GameData gd, int charaId)
        => (uint)charaId < (uint)gd.personFromId.Length ? gd.personFromId[charaId] : -1;

    private static int QuorlSeat() => Seat(Data.gd, QuorlId);

    private static bool InSet(int set, int seat) => (uint)seat < 16u && (set & (1 << seat)) != 0;
}
