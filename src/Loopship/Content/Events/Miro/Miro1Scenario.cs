using Loopship.Core;
using Loopship.Game.Rules;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using static Loopship.Game.Scenario.Line;
using static Loopship.Game.State.GameData;

namespace Loopship.Content.Events.Miro;

/// <summary>
/// Miro's first event. On a night when Miro, Iko and Drethmoor sail with the player, all four awake, none exposed nor
/// a confirmed stay-behind pair, each publicly believing in and trusting the others, Iko able to exaggerate, Miro not
/// cold to the player and Drethmoor (as far as he shows) trusting Miro, the three take the dining room for the
/// night's free time. When the player goes there, Iko is rehearsing Drethmoor in a costume; the player answers one of
/// two ways, Miro walks in, the evening sours and Miro and the player leave for the corridor. The player learns to
/// exaggerate and gains 50 experience; gallery event 49 gains two pictures; the three trust and like each other less.
/// The event never plays again in the save.
/// </summary>
public class Miro1Scenario : ScenarioContents
{
    public const int IkoId = 2, DrethId = 5, MiroId = 11;
    public const byte DiningRoom = 7, Corridor = 31;
    public const int GalleryEvent = 49;
    public const string Costume = "p05a";

    /// <summary>The skill the scene teaches (the player's <c>allFlg</c> bit).</summary>
    public const int Skill = (int)Setting.SkillList.sk_Perform_Kyakushoku;

    public override void SetParam(int sid)
    {
        Header(sid, priority: -5000, reduceHarapeko: 0.05f, eatMain: 0.4f, eatTgt: 0.2f,
            canOpenByState: States(gs_Night), canOpenByAllFlg: saf_EventsOpen, canNotOpenBySceFlg: sf_EventRunning,
            canNotOpenByIndFlg: 0x2, shouldCloseByState: 0xFFFFFFFF00000010UL, shouldCloseBySceOnFlg: sof_Finish,
            openSceOnFlg: sof_Open, selMainFlg: Chara(MiroId), selTgtFlg: Chara(IkoId),
            peopleMainFlg: new[] { 0 }, peopleTgtFlg: new[] { 0 });
        UseText(static rs => rs.scenarioMiroText, sheet: 0, pos: 1, always: V);

        ulong room = States(gs_AtPlace);

        // 0: Miro, Iko and Drethmoor take the dining room for the night (the map shows Iko).
        NightPlacement(0, DiningRoom, static sd => Three(sd),
            select: static (ref scenarioData _, ref actionData ad) => ad.counterP = DrethSeat());

        // 1: the player walks in on the rehearsal.
        Act(room, label: 1, needs: 0x1, forbids: ~0x1UL, sets: 0x2, clears: 0x1,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                RoomSceneOpens(ref sd, ref ad);
                ad.counterP = DrethSeat();
            },
            doIt: RoomSceneBegins,
            scene: static s => s.Load(Costume).Wait(0.45f).WaitLoad()
                .RoomScreens(endFrame: false).Portrait(DrethId, Costume, endFrame: false)
                .Show(s.T, 0, 2).Show(s.Counter, 0, 0)
                .WaitFade(true, true, SceneKit.PlaceCover, SceneKit.PlaceName).Wait(0.4f)
                .At(0).Say(2, 4, Me, Nobody, N | C)
                .Music("bgm02", 0f, 0.8f)
                .TextWait()
                .At(0).Say(3, 0, s.Counter, Nobody, W)
                .At(0).Say(4, 4, s.Counter, Nobody, W | N)
                .At(1).Say(5, 0, s.T, s.Counter, W)
                .At(1).Say(6, 1, s.T, Me, W | N, Me)
                .At(0).Say(7, 0, s.Counter, Me, Line.None, Me),
            after: static () =>
            {
                Data.gd.RegMemEvent(GalleryEvent, 1, 0, true);
                Data.gd.RegMemEvent(GalleryEvent, 1, 4, true);
            });

        // 2, 3: the player's answer (either leads on alike).
        Act(room, label: 8, offered: true, needs: 0x2, forbids: ~0x2UL, sets: 0x4, clears: 0x0, select: CommandOnRoomTest(0f),
            doIt: Answered);
        Act(room, label: 9, offered: true, needs: 0x2, forbids: ~0x2UL, sets: 0x4, clears: 0x0, select: CommandOnRoomTest(0f),
            doIt: Answered);

        // 4: Miro walks in; the corridor; the skill.
        Act(room, label: 10, needs: 0x2, forbids: ~0x6UL, sets: 0x8, clears: 0x0,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                if (!RoomTest(sd)) return;
                ad.power = 1f;
                ad.mainP = sd.mainP;
                ad.targetP = sd.targetP;
                ad.counterP = DrethSeat();
            },
            scene: static s =>
            {
                s.FadeMusic(-1f, 0f, 1f, true)
                    .At(2).Say(11, 0, s.P, s.T, Line.None, Me)
                    .WaitText(false).Music("bgm03", 0f, 1f).TextWait()
                    // Iko is cut short once the line has run on to its second line (or has typed in full).
                    .At(1).Say(12, 4, s.T, s.P)
                    .WaitLine(0, endFrame: true)
                    .CrossFade(BackAndPortraits, 30, 0.25f, 0, wait: false, removeFrom: false)
                    .Hide().Show(s.T, 6, 1)
                    .WaitFade(true, true, 30)
                    .TextWait()
                    .At(2).Say(13, 0, s.P, s.T, W)
                    .At(0).Say(14, 0, s.Counter, s.T, W)
                    .At(1).Say(15, 3, s.T, s.P, W)
                    .At(2).Say(16, 2, s.P, s.T, W, Me)
                    .At(1).Say(17, 4, s.T, s.P, W)
                    .Wait(0.05f, false).Se("se_ashioto_02", 1f).FadeMusic(-1f, 0.4f, 1.5f)
                    // Out into the corridor, Miro alone with the player.
                    .CrossFade(SceneLayers, 30, 0.4f, 0, wait: false, removeFrom: true)
                    .UnloadPlace().Unload(Costume)
                    .LoadPlace(Corridor, false).WaitLoad()
                    .WaitFade(true, true, 30).Wait(1.5f).StopSe()
                    .Step(static _ =>
                    {
                        var sp = Data.sp;
                        if (sp is null) return true;
                        sp.SetScreen(Setting.Screen.s_BG, 0, true);
                        sp.SetScreen(Setting.Screen.s_Chara, SceneKit.Portraits, true);
                        sp.SetScreen(Setting.Screen.s_Interface, SceneKit.WindowLayer, true);
                        sp.SetColorScreen(0x000000FFu, 50000);
                        return true;
                    }, ScriptParser.Script.EndAtOnce, endFrame: true)
                    .Show(s.P, 0, 1).CloseUp()
                    .CrossFade(Black, 50001, 0.4f, 0, wait: true, removeFrom: true).Wait(0.2f)
                    .At(1).Say(18, 0, s.P, Me, N | C).Wait(0.4f).TextWait()
                    .Say(19, 5, s.P, Me, W | N)
                    .Say(20, 0, s.P, Me, N).WaitText()
                    .FadeMusic(0f, 0.4f, 2f)
                    .Do(static () => Data.gd.chara[Me].allFlg |= 1UL << Skill, endFrame: false)
                    .Info(21, 1)
                    .Notice(22, 3)
                    .HideWindow().FadeMusic(-1f, 0.8f, 1.5f).Wait(0.4f)
                    .Say(23, 3, s.P, Me, W, Me)
                    .Say(24, 5, s.P, Nobody, W | N)
                    .Say(25, 6, s.P, Nobody, W | N)
                    .Wait(0.05f, false).FadeMusic(-1f, 0f, 1.5f, true)
                    .CrossFade(SceneLayers, 40002, 0.8f, 0, wait: false, removeFrom: true)
                    .UnloadPlace()
                    .WaitFade(true, true, 40002);
                var gd = Data.gd;
                gd.baseData.gainExp += 50;
                gd.forwardNext = true;
            },
            doAfter: static (ref scenarioData sd, ref actionData _) =>
            {
                var gd = Data.gd;
                int miro = Seat(gd, MiroId), iko = Seat(gd, IkoId), dreth = Seat(gd, DrethId);
                if (miro >= 0 && iko >= 0 && dreth >= 0)
                {
                    gd.ChangeInsideTrust(miro, iko, -0.25f);
                    gd.ChangeInsideTrust(dreth, iko, -0.15f);
                    gd.ChangeInsideTrust(dreth, miro, -0.05f);
                    gd.ChangeInsideTrust(iko, miro, -0.15f);
                    gd.ChangeFriend(miro, iko, -0.5f, false);
                    gd.ChangeFriend(iko, miro, -0.25f, false);
                }
                ChangeSceOnFlg(gd, ref sd, sof_Finish | sof_Complete);
                sd.flg |= sof_InRoom;
            },
            finish: BackToTheNight);
    }

    /// <summary>
    /// Miro, Iko and Drethmoor are aboard; Iko can exaggerate; Miro's liking for the player is not negative; Drethmoor's
    /// trust in Miro, as he shows it, is 0.45 or more; the player and the three are awake, none exposed as hostile nor
    /// confirmed a stay-behind pair, and each publicly believes in (above 0) and trusts (0.4 or more) each other.
    /// </summary>
    public override bool CanOpen(GameData gd)
    {
        if (!base.CanOpen(gd)) return false;
        int iko = Seat(gd, IkoId), dreth = Seat(gd, DrethId), miro = Seat(gd, MiroId);
        if (iko < 0 || dreth < 0 || miro < 0) return false;
        if (!Ravud.HaveSkill(iko, Skill)) return false;
        if (!(gd.GetFriend(miro, Me) >= 0f)) return false;
        if (!(gd.GetInsideTrust(dreth, miro, false) >= 0.45f)) return false;
        Span<int> group = stackalloc int[] { Me, iko, dreth, miro };
        foreach (int m in group)
            if (!InSet(gd.peopleFlg[0], m) || InSet(gd.peopleFlg[9], m) || InSet(gd.peopleFlg[7], m)) return false;
        foreach (int a in group)
        {
            var c = gd.chara[a];
            foreach (int b in group)
                if (a != b && (!(c.p_rate[b] > 0f) || !(c.p_trust[b] >= 0.4f))) return false;
        }
        return true;
    }

    /// <summary>Miro's liking for the player makes the evening likelier.</summary>
    public override float CalTaste(GameData gd, int mainNum, int tgtNum) => 1f + 0.8f * gd.GetFriend(mainNum, Me);

    /// <summary>Three times rarer while the player could not learn the skill yet.</summary>
    public override float GetRate(GameData gd, ref scenarioData sd)
        => gd.chara.Count > 0 && Ravud.CanGetSkill(Me, Skill) ? 1f : 3f;

    private static readonly uint[] BackAndPortraits = { 0, SceneKit.Portraits },
        SceneLayers = { 0, SceneKit.Portraits, SceneKit.WindowLayer }, Black = { 50000 };

    private static void Answered(ref scenarioData sd, ref actionData ad) => Data.gd.forwardNext = true;

    /// <summary>Miro, Iko and Drethmoor placed in the dining room and busy tonight; the map shows Iko.</summary>
    private static Tonight Three(scenarioData sd)
    {
        int three = Tonight.SeatBit(sd.mainP) | Tonight.SeatBit(sd.targetP) | Tonight.SeatBit(DrethSeat());
        return new Tonight(three, sd.targetP, three);
    }

    internal static int Seat(GameData gd, int charaId)
        => (uint)charaId < (uint)gd.personFromId.Length ? gd.personFromId[charaId] : -1;

    private static int DrethSeat() => Seat(Data.gd, DrethId);

    internal static bool InSet(int set, int seat) => (uint)seat < 16u && (set & (1 << seat)) != 0;
}
