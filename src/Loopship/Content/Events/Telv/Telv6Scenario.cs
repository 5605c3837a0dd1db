using System.Numerics;
using Loopship.Core;
using Loopship.Game.Rules;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using static Loopship.Game.Scenario.Line;
using static Loopship.Game.State.GameData;

namespace Loopship.Content.Events.Telv;

/// <summary>
/// Telvari's sixth event. At nightfall, when Pyrel (human side) and Telvari (who can appeal for sympathy and whose first
/// special note the player knows) sail with a charming enough player (or a save past its sixtieth loop), and the three
/// trust one another in public, Telvari and Pyrel take the observation lounge for the night's free time. When the player
/// goes there, Telvari shows Pyrel how she makes people feel for her, a blue pass washing over her as she does. The
/// player learns the skill of appealing for sympathy, gains 50 experience, the two grow friendlier, gallery event 11's
/// scene 4 gains three variants, and the event is never played again in the save.
/// </summary>
public class Telv6Scenario : ScenarioContents
{
    public const int TelvariId = 14, PyrelId = 8;
    public const byte Lounge = 12;
    public const int GalleryEvent = 11;
    public const string Portrait = "p14a", UsualPortrait = "p14", Steps = "se_ashioto_14";

    /// <summary>The skill the scene teaches (the player's <c>allFlg</c> bit).</summary>
    public const int Skill = (int)Setting.SkillList.sk_Charm_Dojo;

    /// <summary>The charm the player needs before the save's sixtieth loop.</summary>
    public const float Charm = 0.39f;

    /// <summary>The translucent blue of the pass over Telvari, and its layer.</summary>
    public const uint BluePass = 0x8F8FFF5Fu, BlueLayer = 28;

    public override void SetParam(int sid)
    {
        Header(sid, priority: -5000, eatMain: 0.4f, eatTgt: 0.2f, reduceHarapeko: 0.05f,
            canOpenByState: States(gs_Night), canOpenByAllFlg: saf_EventsOpen, canNotOpenByIndFlg: 0x2,
            shouldCloseByState: 0xFFFFFFF800000010UL, shouldCloseBySceOnFlg: sof_Finish, openSceOnFlg: sof_Open,
            selMainFlg: Chara(TelvariId), selTgtFlg: Chara(PyrelId), peopleMainFlg: new[] { 0 }, peopleTgtFlg: new[] { 0 });
        UseText(static rs => rs.scenarioTelvText, sheet: 5, pos: 1, always: V);

        // 0: Telvari and Pyrel take the observation lounge for the night (the map shows Telvari).
        NightPlacement(0, Lounge, static sd => Tonight.Pair(sd.mainP, sd.targetP));

        // 1: the lesson in the lounge.
        Act(States(gs_AtPlace), label: 1, needs: 0x1, forbids: ~0x1UL, sets: 0x2, clears: 0x1, select: RoomSceneOpens,
            doIt: RoomSceneBegins,
            scene: static s =>
            {
                s.LoadSound(Steps).WaitLoad().Se("se_jidoudoa").Se(Steps)
                    .Load(Portrait).Wait(0.45f).WaitLoad()
                    .Do(static () =>
                    {
                        var sp = Data.sp!;
                        sp.SetScreen(Setting.Screen.s_BG, 0, true);
                        sp.SetScreen(Setting.Screen.s_Chara, SceneKit.Portraits, true);
                        sp.ChangeCharaTexture(TelvariId, Portrait, 10, SceneKit.Portraits, true);
                        sp.SetScreen(Setting.Screen.s_Interface, SceneKit.WindowLayer, true);
                    }, endFrame: false)
                    .Show(s.P, 3, 1)
                    .Clip(s_backAndPortraits, new Vector4(320f, 130f, 320f, 180f), 0f, 1f)
                    .Wait(0.6f).StopSe().Se("se_fuku_02")
                    .CrossFade(s_covers, 50003, 0.25f, type: 4, wait: true, removeFrom: true)
                    .Music("bgm21", 1.2f, 0.8f).Wait(0.2f)
                    .At(1).Say(2, 3, s.P, Me, W | N | C)
                    .UnloadSound(Steps).Wait(0.4f).Music("bgm03", 0.4f, 0.8f)
                    .At(0).Say(3, 0, s.T, Me, Line.None, Me).TextWait()
                    .At(1).Say(4, 2, s.P, Me, W)
                    .At(0).Say(5, 2, s.T, s.P)
                    .Step(static _ => PortraitNow(UsualPortrait), ScriptParser.Script.EndAtOnce, endFrame: true)
                    .TextWait()
                    .FadeMusic(-1f, 0f, 0.2f).Se("se_se_04")
                    .CrossFade(s_backAndPortraits, 30, 0.15f, removeFrom: false).Hide()
                    .Show(s.P, 3, 1)
                    .Clip(s_backAndPortraits, new Vector4(280f, 100f, 400f, 227f), 0f, 1f, wait: false)
                    .Do(static () =>
                    {
                        Data.sp!.SetColorScreen(BluePass, BlueLayer);
                        SceneKit.FadeNow(0, 0.4f, 1f, 102, 0.5f, 0);
                        SceneKit.FadeNow(SceneKit.Portraits, 0.4f, 1f, 102, 0.5f, 1);
                        SceneKit.FadeNow(BlueLayer, 0.4f, 0f, 0, 1f);
                    }, endFrame: false)
                    .WaitFade(true, true, BlueLayer, 30).WaitFade(false, true, s_backAndPortraits)
                    .FadeMusic(0f, 1f, 4f)
                    .At(1).Say(6, 2, s.P, s.T, W | N | C)
                    .At(0).Say(7, 3, s.T, s.P, W)
                    .FadeMusic(-1f, 0f, 1.2f, true)
                    .At(1).Say(8, 6, s.P, Nobody, W)
                    .Music("bgm05", 0f, 1f)
                    .At(0).Say(9, 4, s.T, s.P, W)
                    .Say(10, 2, s.T, s.P, N)
                    .Step(static _ => PortraitNow(Portrait), ScriptParser.Script.EndAtOnce, endFrame: true)
                    .TextWait()
                    .CrossFade(s_backAndPortraits, 30, 0.25f, removeFrom: false).Hide()
                    .Show(s.P, 5, 1)
                    .Clip(s_backAndPortraits, new Vector4(240f, 80f, 480f, 270f), 0.4f, -2.5f)
                    .WaitFade(true, true, 30)
                    .Wait(1.5f).FadeMusic(-1f, 0f, 1.5f, true)
                    .CloseScene(Portrait, 40002, 1f, 0, 0.5f)
                    .Do(static () => Data.gd.chara[Me].allFlg |= 1UL << Skill, endFrame: false)
                    .Info(11, 1)
                    .WaitFade(true, true, 40002)
                    .Notice(12, 3);
                Data.gd.baseData.gainExp += 50;
                Data.gd.forwardNext = true;
            },
            doAfter: static (ref scenarioData sd, ref actionData _) =>
            {
                var gd = Data.gd;
                gd.RegMemEvent(GalleryEvent, 4, 2, true);
                gd.RegMemEvent(GalleryEvent, 4, 3, true);
                gd.RegMemEvent(GalleryEvent, 4, 5, true);
                if (gd.IsSeat(sd.mainP) && gd.IsSeat(sd.targetP))
                {
                    gd.ChangeFriend(sd.mainP, sd.targetP, 0.15f, false);
                    gd.ChangeFriend(sd.targetP, sd.mainP, 0.3f, false);
                }
                RoomSceneEnds(ref sd);
            },
            finish: BackToTheNight);
    }

    public override bool CanOpen(GameData gd)
    {
        if (!base.CanOpen(gd)) return false;
        int pyrel = Telv1Scenario.Seat(gd, PyrelId), telv = Telv1Scenario.Seat(gd, TelvariId);
        if (!gd.IsSeat(pyrel) || !gd.IsSeat(telv) || !Ravud.HaveSkill(telv, Skill)) return false;
        if ((gd.chara[telv].allFlg & (1UL << 1)) == 0) return false;
        if (gd.chara[pyrel].i_yaku > (int)Setting.Yakuwari.y_Murabito) return false;
        if (!(gd.GetAbil(Me, Setting.E_abil.ab_Charm, false) >= Charm) && gd.baseData.loop < 60) return false;
        Span<int> group = stackalloc int[] { Me, pyrel, telv };
        foreach (int s in group)
            if ((gd.peopleFlg[0] & (1 << s)) == 0 || (gd.peopleFlg[9] & (1 << s)) != 0) return false;
        foreach (int a in group)
        {
            var c = gd.chara[a];
            foreach (int b in group)
                if (b >= c.p_rate.Count || b >= c.p_trust.Count || !(c.p_rate[b] > 0f) || !(c.p_trust[b] >= 0.4f)) return false;
        }
        return true;
    }

    public override float CalTaste(GameData gd, int mainNum, int tgtNum) => 2f * gd.GetAbil(Me, Setting.E_abil.ab_Charm, false);

    public override float GetRate(GameData gd, ref scenarioData sd)
        => gd.chara.Count > 0 && Ravud.CanGetSkill(Me, Skill) ? 1f : 2.5f;

    private static readonly uint[] s_backAndPortraits = { 0, SceneKit.Portraits }, s_covers = { SceneKit.PlaceCover, SceneKit.PlaceName };

    /// <summary>Telvari's portrait on the portrait layer drawn from another picture, at once; the step ends its frame.</summary>
    private static bool PortraitNow(string atlas)
    {
        Data.sp!.ChangeCharaTexture(TelvariId, atlas, 10, SceneKit.Portraits, true);
        return true;
    }
}
