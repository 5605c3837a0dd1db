using Loopship.Core;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using static Loopship.Game.Scenario.Line;
using static Loopship.Game.State.GameData;

namespace Loopship.Content.Events.Miro;

/// <summary>
/// Miro's tenth event. On a night when Miro and Iko sail and Iko is awake, the player has no cooperation partner, and
/// either Iko's first event has played or the player and Iko exchanged a cooperation request today, Miro waits in
/// the lobby in one of Iko's costumes. When the player goes there, Miro talks, Iko joins and asks the three to work
/// together; the player answers for Miro (Miro likes the player less) or leaves it to her (Miro likes the player
/// more), and Miro leaves Iko alone in the lobby. The scene marks story bit 51 as it begins and adds two pictures to
/// gallery event 12; the event never plays again in the save.
/// </summary>
public class Miro10Scenario : ScenarioContents
{
    public const int IkoId = 2, MiroId = 11;
    public const byte Lobby = 15;
    public const int GalleryEvent = 12;
    public const string Costume = "p11a";

    public override void SetParam(int sid)
    {
        Header(sid, priority: -5000, reduceHarapeko: 0.05f, eatMain: 0.2f, eatTgt: 0f,
            canOpenByState: States(gs_Night), canOpenByAllFlg: saf_EventsOpen, canNotOpenBySceFlg: sf_EventRunning,
            canNotOpenByIndFlg: 0x2, shouldCloseByState: 0xFFFFFFFF00000010UL, shouldCloseBySceOnFlg: sof_Finish,
            openSceOnFlg: sof_Open, selMainFlg: Chara(MiroId), selTgtFlg: 0,
            peopleMainFlg: new[] { 0 }, peopleTgtFlg: new[] { 0 });
        UseText(static rs => rs.scenarioMiroText, sheet: 9, pos: 1, always: V);

        ulong room = States(gs_AtPlace);

        // 0: Miro takes the lobby for the night.
        NightPlacement(0, Lobby, select: static (ref scenarioData _, ref actionData ad) => ad.targetP = IkoSeat());

        // 1: Miro in Iko's costume; Iko joins and asks.
        Act(room, label: 1, needs: 0x1, forbids: ~0x1UL, sets: 0x2, clears: 0x1,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                RoomSceneOpens(ref sd, ref ad);
                ad.targetP = IkoSeat();
            },
            doIt: static (ref scenarioData sd, ref actionData _) =>
            {
                var gd = Data.gd;
                ChangeSceOnFlg(gd, ref sd, sof_Begun);
                sd.flg |= sof_InRoom;
                gd.baseData.sce_all_flg |= saf_MiroLobbySeen;
            },
            scene: static s =>
            {
                int iko = IkoSeat();
                bool turnedDown = (Data.gd.baseData.sce_flg & sf_IkoOfferTurnedDown) != 0;
                s.Load(Costume).Wait(0.45f).WaitLoad()
                    .RoomScreens(endFrame: false).Portrait(MiroId, Costume, endFrame: false)
                    .Show(s.P, 0, 1)
                    .WaitFade(true, true, SceneKit.PlaceCover, SceneKit.PlaceName).Wait(0.4f)
                    .At(1).Say(2, 7, s.P, Me, Line.None, Me)
                    .Music("bgm03", 0f, 0.8f)
                    .TextWait()
                    .Say(turnedDown ? 3 : 4, 0, s.P, Me, W | N, Me)
                    .Say(5, 7, s.P, Me, W | N)
                    .Say(6, 2, s.P, Me, W | N)
                    .Say(7, 3, s.P, Me, W | N)
                    .Music("bgm02", 1.2f, 0.8f)
                    .At(2).Say(8, 1, iko, s.P, W)
                    .At(1).Say(9, 2, s.P, iko, W)
                    .At(2).Say(10, 0, iko, s.P, W)
                    .At(1).Say(11, 0, s.P, iko, W)
                    .At(2).Say(12, 4, iko, s.P);
            },
            after: static () =>
            {
                Data.gd.RegMemEvent(GalleryEvent, 2, 3, true);
                Data.gd.RegMemEvent(GalleryEvent, 2, 7, true);
            });

        // 2, 3: the player answers for Miro, or leaves it to her.
        Answer(13, miroFace: 5, mine: 14, iko: 15, ikoFace: 6, friendship: -0.4f);
        Answer(16, miroFace: 2, mine: 17, iko: 18, ikoFace: 1, friendship: 0.25f);

        // 4: Miro leaves; Iko alone.
        Act(room, label: 19, needs: 0x2, forbids: ~0x6UL, sets: 0x8, clears: 0x0,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                if (!RoomTest(sd)) return;
                ad.power = 1f;
                ad.mainP = sd.mainP;
                ad.targetP = IkoSeat();
            },
            scene: static s =>
            {
                int iko = IkoSeat();
                s.At(1).Say(20, 3, s.P, iko, W)
                    .At(2).Say(21, 1, iko, s.P, W)
                    .At(1).Say(22, 0, s.P, Me, W, Me)
                    .Se("se_ashioto_03", 0.8f).FadeMusic(-1f, 0f, 1.5f, true)
                    .CrossFade(BackAndPortraits, 30, 0.4f, 0, wait: false, removeFrom: true)
                    .Unload(Costume)
                    .WaitFade(true, true, 30).Wait(1.5f).StopSe()
                    .Step(static _ =>
                    {
                        var sp = Data.sp;
                        if (sp is null) return true;
                        sp.SetScreen(Setting.Screen.s_BG, 0, true);
                        sp.SetScreen(Setting.Screen.s_Chara, SceneKit.Portraits, true);
                        sp.SetColorScreen(0x000000FFu, 30);
                        return true;
                    }, ScriptParser.Script.EndAtOnce, endFrame: true)
                    .Show(iko, 5, 2)
                    .Clip(BackAndPortraits, new System.Numerics.Vector4(240f, 40f, 720f, 405f), 0f, 1f)
                    .CrossFade(BlackAt30, 31, 0.4f, 0, wait: true, removeFrom: true).Wait(0.2f)
                    .At(1).Say(23, 5, iko, Nobody, W | N | C)
                    .Wait(0.05f, false)
                    .CrossFade(SceneLayers, 40002, 0.8f, 0, wait: false, removeFrom: true)
                    .UnloadPlace()
                    .WaitFade(true, true, 40002);
                Data.gd.forwardNext = true;
            },
            doAfter: static (ref scenarioData sd, ref actionData _) =>
            {
                ChangeSceOnFlg(Data.gd, ref sd, sof_Finish | sof_Complete);
                sd.flg |= sof_InRoom;
            },
            finish: BackToTheNight);
    }

    /// <summary>One of the player's answers: Miro's look, the player's line to Iko and Iko's reply, and Miro's changed
    /// liking for the player.</summary>
    private void Answer(int label, int miroFace, int mine, int iko, int ikoFace, float friendship)
        => Act(States(gs_AtPlace), label: label, offered: true, needs: 0x2, forbids: ~0x2UL, sets: 0x4, clears: 0x0,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                if (!RoomTest(sd)) return;
                ad.power = 0f;
                ad.targetP = sd.mainP;
                ad.counterP = IkoSeat();
            },
            scene: s => s.Show(s.P, miroFace, 0)
                .Say(mine, 7, Me, s.Counter, W | C)
                .At(2).Say(iko, ikoFace, s.Counter, Me),
            after: () => Data.gd.ChangeFriend(Miro1Scenario.Seat(Data.gd, MiroId), Me, friendship, false));

    /// <summary>
    /// Miro and Iko are aboard and Iko is awake; Iko's first event has played or the player and Iko exchanged a
    /// cooperation request today; the player has no cooperation partner.
    /// </summary>
    public override bool CanOpen(GameData gd)
    {
        if (!base.CanOpen(gd)) return false;
        int iko = Miro1Scenario.Seat(gd, IkoId), miro = Miro1Scenario.Seat(gd, MiroId);
        if (iko < 0 || miro < 0 || !Miro1Scenario.InSet(gd.peopleFlg[0], iko)) return false;
        var img = gd.baseData;
        if ((img.sce_flg & sf_IkoOfferTurnedDown) == 0 && (img.sce_all_flg & saf_Iko1Done) == 0) return false;
        var buf = gd.chara[Me].buf;
        return buf.Count <= 7 || buf[7] == 0;
    }

    public override float CalTaste(GameData gd, int mainNum, int tgtNum) => 1f;

    public override float GetRate(GameData gd, ref scenarioData sd) => 1f;

    private static readonly uint[] BackAndPortraits = { 0, SceneKit.Portraits },
        SceneLayers = { 0, SceneKit.Portraits, SceneKit.WindowLayer }, BlackAt30 = { 30 };

    private static int IkoSeat() => Miro1Scenario.Seat(Data.gd, IkoId);
}
