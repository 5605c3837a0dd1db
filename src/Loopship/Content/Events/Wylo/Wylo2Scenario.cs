using Loopship.Game.Loop;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using static Loopship.Game.Scenario.Line;
using static Loopship.Game.State.GameData;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Content.Events.Wylo;

/// <summary>
/// Wylo's second event. At nightfall, when Wylo and Pyrel (neither of the stay-behind pair) like each other and both
/// are warm toward the player, the two take the gym for the night's free time; the longer the loop, the likelier.
/// When the player walks in, Wylo is showing off and Pyrel teasing; the player may dare him to prove it, or Pyrel
/// dares him herself, and the close trades two secrets: Wylo's special note 3 and Pyrel's note 2, gallery variants
/// of event 32, warmer relations all round and 100 experience. Played once in the save.
/// </summary>
public class Wylo2Scenario : ScenarioContents
{
    public const int WyloId = 6, PyrelId = 8;
    public const byte Gym = 17;
    public const int GalleryEvent = 32, GalleryScene = 2;
    public const string WyloFigure = "p06b", PyrelFigure = "p08";

    public override void SetParam(int sid)
    {
        Header(sid, priority: -5000, reduceHarapeko: 0.05f, eatMain: 0.4f, eatTgt: 0.25f,
            canOpenByState: States(gs_Night), canOpenByAllFlg: saf_EventsOpen, canNotOpenByIndFlg: 0x2,
            shouldCloseByState: 0xFFFFFFF800000010UL, shouldCloseBySceOnFlg: sof_Finish, openSceOnFlg: sof_Open,
            selMainFlg: Chara(WyloId), selTgtFlg: Chara(PyrelId), peopleMainFlg: new[] { 0 }, peopleTgtFlg: new[] { 0 });
        UseText(static rs => rs.scenarioWyloText, sheet: 1, pos: 1, always: V);

        ulong room = States(gs_AtPlace);

        // 0: both go to the gym for the night; the map shows Wylo there.
        NightPlacement(0, Gym, who: static sd => Tonight.Pair(sd.mainP, sd.targetP));

        // 1: the player walks in on the two.
        Act(room, label: 1, needs: af_First, forbids: ~af_First, sets: af_Done, clears: af_First,
            select: RoomSceneOpens,
            doIt: RoomSceneBegins,
            scene: static s => s.Load(WyloFigure).Wait(0.45f).WaitLoad()
                .Se("se_jidoudoa")
                .RoomPair(s.P, WyloFigure, s.T, PyrelFigure, endFrame: true)
                .Show(s.P, 0, 1)
                .WaitFade(true, true, SceneKit.PlaceCover, SceneKit.PlaceName)
                .Wait(0.25f)
                .At(1).Say(2, 0, s.P, Me, C, Me)
                .Wait(0.35f)
                .Music("bgm05", 0f, 0.8f)
                .TextWait()
                .At(2).Say(3, 6, s.T, Me, W)
                .At(1).Say(4, 2, s.P, Me),
            after: static () => Gallery(0, 2));

        // 2: the player dares Wylo (the command); 3: going on, Pyrel dares him. Only one of the two plays.
        Act(room, label: 5, offered: true, needs: af_Done, forbids: ~af_Done, sets: 0x4, clears: 0x0,
            select: CommandOnRoomTest(0f, counterIsTarget: true),
            scene: static s => s.At(1).Say(6, 0, Me, s.P, W | C).At(1).Say(7, 0, s.P, Me),
            after: static () => Data.gd.ChangeFriend(Seat(Data.gd, WyloId), Me, 0.15f, false));
        Act(room, label: 8, needs: af_Done, forbids: ~af_Done, sets: 0x4, clears: 0x0, select: OnRoomTest(1f, withTarget: true),
            scene: static s => s.At(2).Say(9, 4, s.T, s.P, W).At(1).Say(10, 3, s.P, Me),
            after: static () => Gallery(3));

        // 4: the close: the two secrets traded, both special notes.
        Act(room, label: 11, needs: 0x4, forbids: ~0x6UL, sets: 0x8, clears: 0x0, select: OnRoomTest(1f, withTarget: true),
            scene: static s =>
            {
                int wylo = s.P, pyrel = s.T;
                s.At(2).Say(12, 1, pyrel, wylo, W)
                    .At(1).Say(13, 4, wylo, pyrel, W)
                    .At(2).Say(14, 3, pyrel, Me, W, Me)
                    .At(1).Say(15, 7, wylo, pyrel, W)
                    .At(2).Say(16, 0, pyrel, wylo, W)
                    .At(1).Say(17, 3, wylo, Nobody, W)
                    .Wait(0.05f, false)
                    .FadeMusic(-1f, 0f, 3.5f, true)
                    .CloseScene(WyloFigure, wait: 0.75f)
                    .SpecialNotes(wylo, 3, pyrel, 2, 18, 100, endFrame: false)
                    .WaitFade(true, true, 40002)
                    .Wait(0.4f);
                Data.gd.forwardNext = true;
            },
            doAfter: static (ref scenarioData sd, ref actionData _) =>
            {
                var gd = Data.gd;
                Gallery(3, 4, 7);
                gd.ChangeFriend(sd.mainP, Me, 0.2f, false);
                gd.ChangeFriend(sd.targetP, Me, 0.15f, false);
                gd.ChangeFriend(sd.mainP, sd.targetP, 0.2f, false);
                gd.ChangeFriend(sd.targetP, sd.mainP, 0.2f, false);
                RoomSceneEnds(ref sd);
            },
            finish: BackToTheNight);
    }

    public override bool CanOpen(GameData gd)
    {
        if (!base.CanOpen(gd)) return false;
        int w = Seat(gd, WyloId), p = Seat(gd, PyrelId);
        if (w < 0 || p < 0) return false;
        if (gd.chara[w].i_yaku == (int)Y.y_Lover || gd.chara[p].i_yaku == (int)Y.y_Lover) return false;
        return gd.GetFriend(w, p) > 0.1f && gd.GetFriend(p, w) > 0.1f && gd.GetFriend(w, Me) > 0f && gd.GetFriend(p, Me) > 0f;
    }

    public override bool ShouldClose(GameData gd, ref scenarioData sd)
        => base.ShouldClose(gd, ref sd) || !LoopSteps.Awake(gd, sd.mainP) || !LoopSteps.Awake(gd, sd.targetP);

    /// <summary>The two's liking for each other, and more the longer the loop has run.</summary>
    public override float CalTaste(GameData gd, int mainNum, int tgtNum)
        => Math.Max((gd.GetFriend(mainNum, tgtNum) + 1f) * (gd.GetFriend(tgtNum, mainNum) + 1f) + 0.4f * (gd.baseData.day - 1) - 0.6f,
            0.01f);

    public override float GetRate(GameData gd, ref scenarioData sd) => 2f;

    /// <summary>The seat of a character id in this loop, or -1.</summary>
    private static int Seat(GameData gd, int charaId)
        => (uint)charaId < (uint)gd.personFromId.Length ? gd.personFromId[charaId] : -1;


    private static void Gallery(params int[] variants)
    {
        foreach (int v in variants) Data.gd.RegMemEvent(GalleryEvent, GalleryScene, v, true);
    }
}
