/*
 * Declares and plays the night as seven chained actions. FirstNight, called last from SetParam,
 * registers them: step 6 moves free time into the scene state, steps 7 to 12 run only in that
 * state, and both closing answers leave it through EndOfTheNight. The record carries the two
 * people, seated by DealTheLoop, and Both copies them into the scene's actions. Resources outlive
 * the step that loads them: TheWay loads the picture that QuorlStepsIn unloads, and the place that
 * EndOfTheNight unloads, so no step can be dropped or moved alone.
 */
using System.Numerics;
using Loopship.Core;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using static Loopship.Game.State.GameData;

namespace Loopship.Content.Tutorials;

// The thirteenth loop's first night: the player comes upon Nirel and Quorl, answers twice, Quorl steps in between, and
// the scene ends with their special notes and the night's choices.
public partial class TutorialLoop17Scenario
{
    /// <summary>The place the scene is recorded at (the save keeps it); the lines name no room.</summary>
    public const byte ScenePlace = 13;

    /// <summary>
    /// The two pictures are never held together: TheWay unloads the first before it loads the
    /// second.
    /// </summary>
    private const string Way = "ive010_0", Together = "ive010_1", Water = "se_ashioto_mizu_b";

    /// <summary>The views on the scene's picture: the whole of it, on Nirel, on Quorl.</summary>
    private static readonly Vector4 Whole = new(0f, 0f, 960f, 540f), OnNirel = new(85f, 86f, 640f, 363f),
        OnQuorl = new(208f, 0f, 640f, 363f);

    /// <summary>
    /// Layer lists for CrossFade. The number after the list names the fade itself, and WaitFade
    /// must be given the same one: CrossFade(Back, 30, ...) is waited for with WaitFade(..., 30).
    /// </summary>
    private static readonly uint[] Back = { 0 }, Black50000 = { 50000 }, Window = { SceneKit.WindowLayer }, Black40 = { 40 };

    /// <summary>
    /// The masks make the order. In the scene state the chain bits run 0x1, 0x2, 0x6, 0xE, 0x1E:
    /// from the first answer on nothing is cleared, so each mask must forbid every bit except those
    /// already gathered. 0x...F9 leaves bits 1 and 2 free, 0x...F1 bits 1 to 3. Two answers to one
    /// question set the same bit, which both forbid, so taking one shuts out the other.
    /// </summary>
    private void FirstNight()
    {
        // A mask of one state, so steps 7 to 12 cannot be picked before step 6 has switched to it.
        ulong scene = States(gs_FreeTimeScene);
        // 6: the first night's free time, when nothing else took it.
        Act(States(gs_FreeTime), label: 47, needs: Bit(0, 63), forbids: 0x3FFFFFFFFFFFFFFEUL, sets: af_AllButTop, clears: Bit(0),
            priority: 10000, forceForward: true,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                // Two marks are tested: NightTaken on this record, and the free-time mark in the
                // game's shared scenario flags, which another scenario's scene can set too. If
                // either is there, or day 1 is past, the power is left unset.
                var img = G.baseData;
                if (img.day > 1 || (sd.flg & NightTaken) != 0 || (img.sce_flg & sf_FreeTimeSceneTaken) != 0) return;
                ad.power = 1f;
            },
            doIt: static (ref scenarioData sd, ref actionData _) =>
            {
                // Both marks go up as soon as the step runs, before the state changes, so the
                // select above refuses a second pass.
                sd.flg |= NightTaken;
                G.baseData.sce_flg |= sf_FreeTimeSceneTaken;
                G.forwardNext = true;
            },
            finAtHere: static (ref scenarioData sd, ref actionData _) =>
            {
                // The record is handed over with the new state because the scene's steps are gated
                // by OwnsFirstPhase on that record.
                G.SetState(gs_FreeTimeScene, ref sd);
                G.forwardNext = true;
            });
        // 7: the way to Nirel and Quorl.
        Act(scene, label: 48, needs: Bit(0), forbids: ~Bit(0), sets: Bit(1), clears: Bit(0), priority: 10000, forceForward: true,
            select: static (ref scenarioData sd, ref actionData ad) => Both(sd, ref ad, 1f),
            scene: TheWay,
            after: static () =>
            {
                G.RegMemEvent(14, 0, 0, false);
                G.RegMemEvent(14, 1, 0, false);
            });
        // 8, 9: the player's first answer (the engine alone takes 8).
        Act(scene, label: 53, offered: true, needs: Bit(1), forbids: ~Bit(1), sets: Bit(2), clears: 0,
            select: static (ref scenarioData sd, ref actionData ad) => Both(sd, ref ad, 1f),
            doIt: (ref scenarioData sd, ref actionData ad) =>
            {
                // Copied to locals because a lambda cannot capture a ref parameter, and the line
                // callbacks below need both seats.
                int nirel = sd.mainP, quorl = sd.targetP;
                var s = Scene(sd, ad);
                // Both left Nirel's seat as the actor, so a different one here means somebody else
                // took the action; only then does the player speak row 54 first.
                if (ad.mainP != sd.mainP) s.View(Whole).At(-1).Say(54, -1, Me, Nobody, W | N | C);
                s.View(OnNirel).WithoutBadges(k => k.At(1).Say(55, -1, nirel, Me, W | N | C).Say(56, -1, nirel, Me, W | N | C))
                    .View(OnQuorl).WithoutBadges(k => k.Say(57, -1, quorl, nirel, N | C));
            });
        // Leads to the same bit 2 as the answer above, so step 10 follows either way; what differs
        // is the lines and Nirel's 0.05 of love toward the player.
        Act(scene, label: 58, offered: true, needs: Bit(1), forbids: ~Bit(1), sets: Bit(2), clears: 0,
            select: static (ref scenarioData sd, ref actionData ad) => Both(sd, ref ad, 0f),
            scene: static s => s.View(Whole).At(-1).Say(59, -1, Me, Nobody, W | N | C)
                .View(OnQuorl).WithoutBadges(k => k.Say(60, -1, s.T, Me, W | N | C))
                .View(OnNirel).WithoutBadges(k => k.Say(61, -1, s.P, Me, N | C)),
            doAfter: static (ref scenarioData sd, ref actionData _) => G.ChangeLove(sd.mainP, Me, 0.05f));
        // 10: Quorl steps in.
        Act(scene, label: 62, needs: Bit(2), forbids: 0xFFFFFFFFFFFFFFF9UL, sets: Bit(3), clears: 0,
            select: static (ref scenarioData sd, ref actionData ad) => Both(sd, ref ad, 1f),
            scene: QuorlStepsIn);
        // 11, 12: the player's second answer (the engine alone takes 11), and the scene's end.
        Act(scene, label: 66, offered: true, needs: Bit(3), forbids: 0xFFFFFFFFFFFFFFF1UL, sets: Bit(4), clears: 0,
            select: static (ref scenarioData sd, ref actionData ad) => Both(sd, ref ad, 1f),
            doIt: (ref scenarioData sd, ref actionData ad) =>
            {
                var gd = G;
                // The actor is kept as well: it chooses the opening line and is the one Quorl
                // addresses in rows 69 and 71.
                int nirel = sd.mainP, quorl = sd.targetP, actor = ad.mainP;
                var s = Scene(sd, ad);
                if (actor == sd.mainP) s.WithoutBadges(k => k.At(1).Say(68, 6, nirel, quorl, W));
                else
                {
                    s.WithoutBadges(k => k.At(-1).Say(67, -1, Me, quorl, W | C));
                    // Given on this branch only: when Nirel is the actor, Quorl's love toward the
                    // player is not raised.
                    gd.ChangeLove(quorl, Me, 0.025f);
                }
                s.WithoutBadges(k => k.At(2).Say(69, 1, quorl, actor, W).At(1).Say(70, 1, nirel, quorl, W)
                        .At(2).Say(71, 5, quorl, actor, W).At(1).Say(72, 5, nirel, quorl, W).At(2).Say(73, 6, quorl, nirel, W))
                    .CrossFade(BackAndPortraits, 30, 0.6f, wait: true)
                    .WithoutBadges(k => k.At(-1).Say(74, -1, Me, Nobody, N | C));
            },
            doAfter: static (ref scenarioData sd, ref actionData _) => G.ChangeFriend(sd.mainP, Me, 0.75f, false),
            finAtHere: (ref scenarioData sd, ref actionData _) => EndOfTheNight(ref sd, 75));
        Act(scene, label: 76, offered: true, needs: Bit(3), forbids: 0xFFFFFFFFFFFFFFF1UL, sets: Bit(4), clears: 0,
            select: static (ref scenarioData sd, ref actionData ad) => Both(sd, ref ad, 0f),
            scene: static s => s.WithoutBadges(k => k.At(-1).Say(77, -1, Me, s.T, W | C)
                    .At(2).Say(78, 1, s.T, Me, W).At(1).Say(79, 0, s.P, s.T, W).At(2).Say(80, 1, s.T, s.P, W)
                    .At(1).Say(81, 0, s.P, s.T, W).At(2).Say(82, 1, s.T, s.P, W).At(1).Say(83, 1, s.P, s.T, W))
                .CrossFade(BackAndPortraits, 30, 0.6f, wait: true)
                .WithoutBadges(k => k.At(-1).Say(84, -1, Me, Nobody, N | C)),
            doAfter: static (ref scenarioData sd, ref actionData _) =>
            {
                // The warmer outcome: both people gain 0.75 friendship toward the player, and love
                // goes up by 0.025 for Nirel and 0.1 for Quorl. The other answer gives friendship
                // to Nirel alone.
                var gd = G;
                gd.ChangeFriend(sd.mainP, Me, 0.75f, false);
                gd.ChangeFriend(sd.targetP, Me, 0.75f, false);
                gd.ChangeLove(sd.mainP, Me, 0.025f);
                gd.ChangeLove(sd.targetP, Me, 0.1f);
            },
            finAtHere: (ref scenarioData sd, ref actionData _) => EndOfTheNight(ref sd, 85));
    }

    /// <summary>A step of the scene: in its first phase, the record's Nirel and Quorl the action's people.</summary>
    private static void Both(in scenarioData sd, ref actionData ad, float power)
    {
        // On refusal the action is left untouched, people included. The power is the caller's: 1
        // for the steps the engine may take, 0 for the alternative answers.
        if (!OwnsFirstPhase(sd)) return;
        ad.power = power;
        ad.mainP = sd.mainP;
        ad.targetP = sd.targetP;
    }

    // ---- 7: the way there -------------------------------------------------------------------------------------------------

    private static void TheWay(SceneKit s)
    {
        var sp = Data.sp;
        int nirel = s.P, quorl = s.T;
        s.LoadSound(Water).WaitLoad().Load(Way).WaitLoad()
            .Step(_ =>
            {
                // The picture, already loaded by the WaitLoad before, goes up in the same step as
                // the black on 50000, so it is first seen when the next fade takes that black
                // away.
                SceneKit.PutPicture(0, [new SceneKit.Overlay(Way, 0)], [0]);
                sp.SetScreen(Setting.Screen.s_Interface, SceneKit.WindowLayer, true);
                sp.SetColorScreen(0x000000FFu, 50000);
                return true;
            }, ScriptParser.Script.EndAtOnce, endFrame: true)
            .Se(Water).CrossFade(Black50000, 50001, 0.4f, wait: true)
            .Wait(0.6f).At(-1).Say(49, -1, Me, Nobody, W | N | C)
            .StopSe().UnloadSound(Water).Se("se_ashioto_02", 0.7f)
            .CrossFade(Back, 30, 0.75f, type: 4).Unload(Way)
            .Wait(0.4f).Say(50, -1, Me, Nobody, W | N | C).WaitFade(true, true, 30)
            // The place is recorded under the flash; no line names it.
            .CrossFade(Window, 51, 0.1f).LoadPlace(ScenePlace)
            .Do(() =>
            {
                // A fresh black is laid down and at once faded to 0 over 0.75 seconds; the chain
                // waits for 50003 further on, after the second picture has loaded.
                sp.SetColorScreen(0x000000FFu, 50003);
                SceneKit.FadeNow(50003, 0.75f, 0f);
            }, endFrame: false)
            .WaitFade(true, true, 51).WaitLoad().Load(Together)
            .Do(() => SceneKit.ShowPlaceBanner(sp), endFrame: false)
            .WaitLoad().WaitFade(true, false, 50003)
            .StopSe().Se("se_jidoudoa").Wait(0.6f, false)
            .Step(_ =>
            {
                // The second picture is placed while the banner's cover is still up. Fading the
                // cover and the name out over 0.3 seconds then uncovers it, so these fades must
                // come after PutPicture.
                SceneKit.PutPicture(0, [new SceneKit.Overlay(Together, 0)], [0]);
                sp.SetScreen(Setting.Screen.s_Interface, SceneKit.WindowLayer, true);
                SceneKit.FadeNow(SceneKit.PlaceCover, 0.3f, 0f);
                SceneKit.FadeNow(SceneKit.PlaceName, 0.3f, 0f);
                return true;
            }, ScriptParser.Script.EndAtOnce, endFrame: true)
            .WaitFade(true, true, SceneKit.PlaceCover, SceneKit.PlaceName).Wait(0.3f)
            .Music("bgm02", 1.2f)
            .View(OnNirel).WithoutBadges(k => k.At(-1).Say(51, -1, nirel, Me, W | N | C, Me))
            .View(OnQuorl).WithoutBadges(k => k.Say(52, -1, quorl, Me, N | C));
    }

    // ---- 10: Quorl steps in ---------------------------------------------------------------------------------------------------

    private static void QuorlStepsIn(SceneKit s)
    {
        var sp = Data.sp;
        var size = sp.m_rs?.m_displaySize;
        // Falls back to 960 by 540 when there is no renderer to ask. At that size the Clip below
        // gets (480, 80, 480, 270), starting at the middle of the screen, for Quorl in position 2.
        float w = size?.width ?? 960f, h = size?.height ?? 540f;
        int nirel = s.P, quorl = s.T;
        s.Se("se_fuku_02").CrossFade(Back, 30, 0.25f, wait: true)
            .WithoutBadges(k => k.At(-1).Say(63, -1, quorl, nirel, N | C)).Unload(Together)
            .Do(() =>
            {
                // Background and portrait layers are rebuilt with black on 40. Show and Clip come
                // before the fade of that black, so Quorl's portrait is in place when it lifts.
                sp.SetScreen(Setting.Screen.s_BG, 0, true);
                sp.SetScreen(Setting.Screen.s_Chara, SceneKit.Portraits, true);
                sp.SetColorScreen(0x000000FFu, 40);
            }, endFrame: false)
            .Show(quorl, 1, 2).Clip(BackAndPortraits, new Vector4(w * 0.5f, 80f, w * 0.5f, h * 0.5f), 0f, 1f, wait: false)
            .CrossFade(Black40, 41, 0.4f, wait: true)
            .WaitText().HideWindow()
            .WithoutBadges(k => k.At(1).Say(64, 6, nirel, quorl, W).At(2).Say(65, 6, quorl, nirel));
    }

    // ---- the end of the scene ----------------------------------------------------------------------------------------------

    private void EndOfTheNight(ref scenarioData sd, int banner)
    {
        // Locals again, since the Do callback cannot capture the ref record.
        int nirel = sd.mainP, quorl = sd.targetP;
        Scene(sd).FadeMusic(-1f, 0f, 1.5f, stop: true).Wait(0.05f, false)
            .CrossFade(Window, 60, 0.25f).UnloadPlace().WaitFade(true, true, 60)
            .Do(() =>
            {
                var gd = G;
                // Sits in the chain after the fade and before the banner that announces it.
                // Setting bit 0 twice changes nothing, and a seat of -1, which Seat returns for an
                // absent cast member, is skipped.
                foreach (int seat in new[] { nirel, quorl })
                {
                    if (!gd.IsSeat(seat)) continue;
                    gd.chara[seat].allFlg |= 1UL;
                    gd.CalKelm(seat);
                }
            }, endFrame: false)
            .Info(banner).Wait(0.75f);
        // Both second answers arrive here with only the banner row differing (75 or 85), so the
        // way out to the night's choices is kept in one place.
        G.SetState(gs_SelectEngineer, ref sd);
        G.forwardNext = true;
    }
}
