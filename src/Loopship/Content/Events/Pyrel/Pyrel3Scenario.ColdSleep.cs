/*
 * Registers actions 8 to 14 of Pyrel's third event and plays their scenes, from the talk in the
 * infirmary to the ending. SetParam calls InfirmaryAndColdSleep last, so its Act calls carry on
 * the sequence begun there. Progress runs along the action bits: an action needs the bit of the
 * last compulsory step, forbids the bits beyond its own range and sets a new one. What the bits
 * cannot tell travels in the record's flags, where sof_HeldLuNet notes the branch taken, and in
 * the seats' states. ColdSleepRoom settles those states, and the callbacks of action 14 mark the
 * ending and move the loop to night.
 */
using System.Numerics;
using Loopship.Core;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using static Loopship.Game.Scenario.Line;
using static Loopship.Game.State.GameData;
using Doa = Loopship.Core.Setting.Doa;
using Overlay = Loopship.Game.Scenario.SceneKit.Overlay;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Content.Events.Pyrel;

// The infirmary and the cold-sleep room of Pyrel's third event: Fenna and LuNet, the branch for a player of sex value
// 1, LuNet's secret, and LuNet's sleep with Ardo's help, which ends the loop at nightfall.
public partial class Pyrel3Scenario
{
    public const string Pod = "ivep08_01_07", Montage = "ivep08_01_08", Room = "ivep08_01_09", LuNetAsleep = "ivep08_01_10";

    /// <summary>The player's sex value that opens the branch with LuNet (actions 10 and 13).</summary>
    public const int BranchSex = 1;

    /// <summary>Pyrel's special note the scene adds.</summary>
    public const int PyrelNote = 5;

    /// <summary>The montage's overlays: sprite keys 10 to 40 over the montage picture.</summary>
    public static readonly string[] MontageOverlays = { "ivep08_01_08_1", "ivep08_01_08_2", "ivep08_01_08_3", "ivep08_01_08_4" };

    private static readonly Vector2 OverlayAt = new(408.75f, 102f);

    /// <summary>
    /// Static initialisers run in textual order, so MontageOverlays and OverlayAt must stay above
    /// this array: moved below it, MontageOverlays would still be null here. The numbers are the
    /// sprite keys that s_stages names in Shown and Swaps.
    /// </summary>
    private static readonly Overlay[] s_montage =
    {
        new(Montage, 0), new(MontageOverlays[0], 10, OverlayAt), new(MontageOverlays[1], 20, OverlayAt),
        new(MontageOverlays[2], 30, OverlayAt), new(MontageOverlays[3], 40, OverlayAt),
    };

    /// <summary>
    /// s_montageBase is the montage picture alone, for the first look before any overlay is wanted;
    /// s_montage puts the same picture under key 0 and adds the four keyed overlays.
    /// </summary>
    private static readonly Overlay[] s_pod = { new(Pod, 0) }, s_montageBase = { new(Montage, 0) }, s_room = { new(Room, 0) };

    /// <summary>The four stages of LuNet and Ardo in the cold-sleep room: LuNet's line and face, the overlay shown
    /// with it (0: none), and Ardo's answers with the overlay swaps between them (hide, show).</summary>
    private readonly record struct Stage(int Row, int Face, uint Shown, int[] Answers, (uint Hide, uint Show)[] Swaps);

    private static readonly Stage[] s_stages =
    {
        new(102, 4, 30, new[] { 103, 104 }, new[] { (30u, 10u) }),
        new(105, 4, 20, new[] { 106, 107 }, new[] { (30u, 40u) }),
        new(108, 0, 20, new[] { 109, 110, 111 }, new[] { (20u, 10u), (10u, 30u) }),
        new(112, 2, 0, Array.Empty<int>(), Array.Empty<(uint, uint)>()),
    };

    private static bool PlayerOfBranch => Data.Chara.Length > 0 && Data.Chara[0].sex == BranchSex;

    /// <summary>
    /// The order of the Act calls gives the action numbers, and SeatTo passes 14 for the last of
    /// them, so an action inserted here needs that number changed too. Actions 10 and 11 share
    /// Bit(10), so from action 11 on the bit is one lower than the action number: action 12 sets
    /// Bit(11), action 14 sets Bit(13).
    /// </summary>
    private void InfirmaryAndColdSleep()
    {
        ulong scene = States(gs_MorningScene);

        // 8, 9: Fenna and LuNet.
        Act(scene, label: 54, offered: true, needs: Bit(7), forbids: ~Bits(1, 7), sets: Bit(8), clears: 0,
            select: Command(static (ref actionData ad, in scenarioData _) => ad.targetP = SeatOf(FennaId)),
            doIt: static (ref scenarioData _, ref actionData _) =>
            {
                var gd = Data.gd;
                int fenna = SeatOf(FennaId);
                // SeatOf gives -1 when Fenna is not in this loop; the test keeps that from
                // reaching the relation changes.
                if (!gd.IsSeat(fenna)) return;
                gd.ChangeLove(fenna, Me, 0.05f);
                gd.ChangeFriend(fenna, Me, 0.3f, false);
            },
            scene: static s => s.At(-1).Say(55, -1, Me, SeatOf(FennaId), C | V));
        // Bit(8) lies inside the permitted range but is not needed, so this step can follow action
        // 7 directly or come after the player's word in action 8.
        Act(scene, label: 56, needs: Bit(7), forbids: ~Bits(1, 8), sets: Bit(9), clears: 0,
            select: Auto(ToFenna),
            doIt: static (ref scenarioData sd, ref actionData _) =>
            {
                var gd = Data.gd;
                int fenna = SeatOf(FennaId);
                if (!gd.IsSeat(fenna) || !gd.IsSeat(sd.mainP)) return;
                // Friendship has a direction, from the first seat toward the second, so the mutual
                // gain between LuNet and Fenna takes two calls. The third raises only Fenna's
                // feeling toward the player.
                gd.ChangeFriend(sd.mainP, fenna, 0.5f, false);
                gd.ChangeFriend(fenna, sd.mainP, 0.5f, false);
                gd.ChangeFriend(fenna, Me, 0.5f, false);
            },
            scene: FennaAndLuNet,
            after: static () =>
            {
                var gd = Data.gd;
                gd.RegMemEvent(FennaGallery, 2, 3, true);
                gd.RegMemEvent(FennaGallery, 2, 4, true);
                gd.RegMemEvent(FennaGallery, 2, 7, true);
            });

        // 10, 11: the branch; exactly one of them runs (10 is offered only to a player of the branch's sex value).
        Act(scene, label: 65, offered: true, needs: Bit(9), forbids: ~Bits(1, 9), sets: Bit(10), clears: 0,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                // Command would test only the ownership flag; this choice must also refuse by the
                // player's sex value, so it is written out. Either refusal returns before anything
                // in ad is set.
                if ((sd.flg & sof_StateOwner) == 0 || !PlayerOfBranch) return;
                ad.targetP = sd.mainP;
                ad.counterP = SeatOf(FennaId);
                ad.power = 0f;
            },
            doIt: static (ref scenarioData sd, ref actionData _) =>
            {
                // Bit(10) is set by action 11 as well, so the branch is remembered here in the
                // record. LuNetsSecret and the choice of action 13 read it back.
                sd.flg |= sof_HeldLuNet;
                TowardPlayer(sd.mainP, 0f, 0.75f, 0.25f);
            },
            scene: HeldClose);
        // Needs, forbids and sets match those of action 10, so whichever of the two plays first
        // sets Bit(10) and thereby shuts out the other.
        Act(scene, label: 74, needs: Bit(9), forbids: ~Bits(1, 9), sets: Bit(10), clears: 0,
            select: Auto(ToFenna),
            scene: static s =>
            {
                int fenna = SeatOf(FennaId);
                s.Se("se_se_01").Wait(0.2f)
                    .At(1).Say(75, 3, fenna, Nobody, W | N | C)
                    .At(0).Say(76, 3, s.P, fenna, W | N | C)
                    .At(1).Say(77, 3, fenna, s.P, N | C);
            });

        // 12: LuNet is a Kelmir; Fenna runs off.
        Act(scene, label: 78, needs: Bit(10), forbids: ~Bits(1, 10), sets: Bit(11), clears: 0,
            select: Auto(ToFenna),
            scene: LuNetsSecret);

        // 13, 14: one more word with LuNet (after action 10 only), then the cold-sleep room.
        Act(scene, label: 94, offered: true, needs: Bit(11), forbids: ~Bits(1, 11), sets: Bit(12), clears: 0,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                // Both flags must be present, hence the comparison with the whole mask; a plain
                // test against zero would let either one pass alone, and action 13 would be
                // offered after action 11 too.
                if ((sd.flg & (sof_HeldLuNet | sof_StateOwner)) != (sof_HeldLuNet | sof_StateOwner)) return;
                ad.targetP = sd.mainP;
                ad.counterP = SeatOf(FennaId);
                ad.power = 0f;
            },
            doIt: static (ref scenarioData sd, ref actionData _) => TowardPlayer(sd.mainP, 0f, 1f, 0.5f),
            scene: static s => s.Se("se_okiagari").Wait(0.2f)
                .At(-1).Say(95, -1, Me, s.P, W | N | C).Wait(0.2f)
                .At(0).Say(96, 3, s.P, Me, N | C));
        // Bit(12) is allowed but not needed, so the step works with or without the optional word
        // of action 13.
        Act(scene, label: 97, needs: Bit(11), forbids: ~Bits(1, 12), sets: Bit(13), clears: 0,
            select: Auto(static (ref actionData ad, in scenarioData sd) =>
            {
                ad.mainP = sd.mainP;
                ad.targetP = SeatOf(ArdoId);
                ad.counterP = sd.targetP;
            }),
            scene: ColdSleepRoom,
            doAfter: static (ref scenarioData sd, ref actionData _) =>
            {
                var gd = Data.gd;
                gd.RegMemEvent(GalleryEvent, 5, 0, false);
                gd.RegMemEvent(GalleryEvent, 6, 0, false);
                for (int k = 1; k <= 4; k++) gd.RegMemEvent(GalleryEvent, 6, k, true);
                gd.RegMemEvent(GalleryEvent, 7, 0, false);
                // EndingFlags go into the loop's flags, where the end test finds them, while
                // sof_Finish goes into the record and is the mark SetParam names for closing it.
                // The record has to be changed by reference, which is why this callback takes sd.
                gd.baseData.sce_flg |= EndingFlags;
                ChangeSceOnFlg(gd, ref sd, sof_Finish | sof_Complete);
            },
            finish: static () =>
            {
                // The state goes from the morning scene straight to night, where the marks in
                // EndingFlags end the loop; the states of the day between are passed over.
                Data.gd.SetState(gs_Night);
                Data.gd.forwardNext = true;
            });
    }

    /// <summary>Action 9: Fenna and LuNet talk; Fenna leaves to see to the supplies; LuNet sees to the player.</summary>
    private static void FennaAndLuNet(SceneKit s)
    {
        // Fenna's portrait and the infirmary's place were loaded by ToTheInfirmary and are
        // released here, after the cross-fade has taken the layers that show them off the screen.
        // The chain stops at At(0), so that both variants below speak from LuNet's position.
        int lunet = s.P, fenna = SeatOf(FennaId);
        s.At(0).Say(57, 2, lunet, fenna, W | V)
            .At(1).Say(58, 3, fenna, Nobody, W | V).Say(59, 4, fenna, Nobody, W | N | V)
            .At(0).Say(60, 3, lunet, Nobody, W | V)
            .Se("se_jelly", 0.4f).FadeMusic(-1f, 0f, 0.3f, true).Wait(1f)
            .At(1).Say(61, 7, fenna, Nobody, W | V)
            .Se("se_gatyan").CrossFade(BackAndPortraits, 30, 0.3f, wait: true).Unload(FennaPortrait).UnloadPlace()
            .Wait(0.1f, false).Se("se_pusyu").Wait(1.5f).Se("se_fukuwonugu").Wait(0.5f)
            .At(0);
        if (PlayerOfBranch) s.Say(62, 3, lunet, Nobody, W | N | C, Me).Say(63, 3, lunet, Nobody, N | C);
        else s.Say(64, 3, lunet, Nobody, N | C, Me);
    }

    /// <summary>Action 10: the player holds LuNet close, and Fenna walks in on them.</summary>
    private static void HeldClose(SceneKit s)
    {
        int lunet = s.P, fenna = SeatOf(FennaId);
        s.Se("se_okiagari").Wait(0.2f)
            .At(-1).Say(66, -1, Me, lunet, N | C)
            .WaitText(false).Music("bgm07", 0f, 0.65f).TextWait()
            .At(0).Say(67, 3, lunet, Me, W | N | C, Me).Say(68, 3, lunet, Me, W | N | C).Say(69, 3, lunet, Me, W | N | C)
            .StopMusic().Se("se_se_01").Wait(0.2f)
            .Say(70, 3, fenna, Nobody, W | N | C)
            .Music("bgm15", 0f, 0.7f)
            .Say(71, 3, lunet, fenna, W | N | C)
            .Say(72, 3, fenna, lunet, W | N | C)
            .FadeMusic(-1f, 0f, 1f, true)
            .Say(73, 3, fenna, Nobody, N | C);
    }

    /// <summary>Action 12: LuNet tells Fenna and the player what she is; Fenna runs off and is gone again.</summary>
    private static void LuNetsSecret(SceneKit s)
    {
        int lunet = s.P, fenna = SeatOf(FennaId);
        bool held = (s.Flags & sof_HeldLuNet) != 0;
        s.Wait(0.4f)
            .At(0).Say(79, 3, lunet, fenna, N | C)
            .Music("bgm06", 1f, 0.4f).TextWait()
            .At(1).Say(80, 3, fenna, lunet, W | N | C)
            .Wait(0.4f).FadeMusic(-1f, 0.65f, 0.4f)
            .At(0).Say(81, 3, lunet, fenna, W | N | C, Me)
            .At(1).Say(82, 3, fenna, lunet, W | N | C)
            .At(0).Say(83, 3, lunet, fenna, W | N | C)
            .At(1).Say(84, 3, fenna, lunet, W | N | C)
            .Reveal(lunet, Y.y_Ravud, endFrame: false)
            .FadeMusic(-1f, 1f, 0.4f)
            .At(0).Say(85, 3, lunet, fenna, W | N | C)
            .At(1).Say(86, 3, fenna, Nobody, W | N | C)
            .At(0).Say(87, 3, lunet, fenna, W | N | C)
            .At(1).Say(88, 3, fenna, lunet, W | N | C)
            .FadeMusic(-1f, 0f, 1.5f, true).Wait(2.5f)
            .At(0).Say(89, 3, lunet, Nobody, N | C)
            .Music("bgm21", 2f, 1f).TextWait()
            .Do(() => SeatTo(fenna, Doa.doa_Fumei), endFrame: false)
            .Wait(2f).Say(90, 3, lunet, Nobody, W | N | C).Wait(2f)
            .Say(91, 3, lunet, Me, W | N | C, Me)
            .Wait(0.5f).Say(92, 3, lunet, Nobody, N | C);
        // Action 10 has already changed LuNet's feelings toward the player through its doIt, so
        // the smaller change here goes to the path through action 11 alone.
        if (!held) TowardPlayer(lunet, 0f, 0.25f, 0.1f);
        else s.TextWait().Wait(1f).Say(93, 3, lunet, Me, N | C, Me);
    }

    /// <summary>
    /// Action 14: in the cold-sleep room LuNet wakes Ardo and, over the montage of the pods, asks him to put her to
    /// sleep; she sleeps, everyone still gone but Fenna counts as taken, Pyrel's special note 5 is added, and the
    /// closing dialog waits for its answer.
    /// </summary>
    private static void ColdSleepRoom(SceneKit s)
    {
        int lunet = s.P, ardo = SeatOf(ArdoId), pyrel = s.T;
        var sp = Data.sp;
        // The two sounds unloaded here were loaded in EveryoneIsGone and kept through the scenes
        // between, which play them again. A new use after this point would have to load them
        // itself.
        s.LoadPlace(9).WaitLoad().Load(Room).Wait(3.5f).WaitLoad()
            .StopMusic().StopSe().UnloadSound("se_ashioto_multi_01").UnloadSound("se_jelly").Se("se_gatyan", 0.6f).Wait(0.1f)
            .Step(_ =>
            {
                SceneKit.PutPicture(40, s_room, s_first);
                sp.SetColorScreen(White, 45);
                SceneKit.FadeNow(40, 0.5f, 1f, 0, 0f);
                SceneKit.FadeNow(45, 0.8f, 1f, 0, 0f);
                return true;
            }, ScriptParser.Script.EndAtOnce, endFrame: true)
            .Se("se_pusyu").WaitFade(false, true, 40).Load(Pod)
            .At(0).Say(98, 3, lunet, Nobody, N | C)
            .WaitFade(false, true, 45).Remove(40).WaitLoad().TextWait()
            .At(1).Say(99, 3, Voice, Nobody, W | N | C)
            .Step(_ =>
            {
                // The pod replaces the backdrop while the white covers it. Ardo was marked gone in
                // EveryoneIsGone and must be doa_Seizon again before the closing sweep over the
                // seats, which would otherwise count him as taken.
                SceneKit.PutPicture(0, s_pod, s_first);
                SeatTo(ardo, Doa.doa_Seizon);
                return true;
            }, ScriptParser.Script.EndAtOnce, endFrame: true)
            .CrossFade(Cover45, 46, 1.4f).Music("bgm09", 2f, 0.8f).WaitFade(true, true, 46)
            .Load(MontageOverlays[0]);
        // Starts at 1 because the chain above has already asked for overlay 0. Each WaitLoad lets
        // the previous picture arrive before the next is requested.
        for (int k = 1; k < MontageOverlays.Length; k++) s.WaitLoad().Load(MontageOverlays[k]);
        s.WaitLoad().Load(Montage).Wait(0.8f).WaitLoad()
            .At(0).Say(100, 3, lunet, Nobody, W | N | C)
            .CrossFade(Back, 30, 0.4f).Unload(Pod)
            .EventPicture(0, s_montageBase, s_first, endFrame: true)
            .WaitFade(true, true, 30)
            .At(1).Say(101, 3, ardo, Nobody, W | N | C);
        // Every stage goes from the room, where LuNet speaks, to the montage, where Ardo answers.
        // Key 0 is the montage itself and must be in the visible list: Shown 30 gives 0 and 30,
        // while Shown 0 falls back to s_first, the picture without overlays.
        foreach (var st in s_stages)
        {
            s.CrossFade(Back, 30, 0.4f, 2).Step(_ =>
                {
                    RoomScreens();
                    return true;
                }, ScriptParser.Script.EndAtOnce, endFrame: false)
                .Show(lunet, st.Face, 0).Clip(BackAndPortraits, new Vector4(0f, 80f, 480f, 270f), 0f, 1f)
                .WaitFade(true, true, 30)
                .At(0).Say(st.Row, 3, lunet, ardo, W | N | C)
                .CrossFade(PictureLayers, 30, 0.4f, 4)
                .EventPicture(0, s_montage, st.Shown == 0 ? s_first : new[] { 0u, st.Shown }, endFrame: true)
                .WaitFade(true, true, 30);
            for (int i = 0; i < st.Answers.Length; i++)
            {
                // The first answer uses the overlay the stage opened with, so swap i - 1 belongs
                // before answer i. A row with too few swaps would fail here with an index out of
                // range.
                if (i > 0) s.SwapOverlay(0, st.Swaps[i - 1].Hide, st.Swaps[i - 1].Show);
                s.At(1).Say(st.Answers[i], -1, ardo, Nobody, W | N | C);
            }
        }
        s.At(1).Say(113, 3, ardo, lunet, N | C)
            .Load(LuNetAsleep).WaitLoad().TextWait().FadeMusic(-1f, 0f, 0.4f, true)
            .CrossFade(Back, 30, 0.4f, 2)
            .Step(_ =>
            {
                // RoomScreens would bring the normal portraits back, so the layers are set by
                // hand: the portrait layer is emptied, and the sleeping picture takes its place
                // beneath the room on layer 25.
                sp.SetScreen(Setting.Screen.s_BG, 0, true);
                sp.SetScreen(Setting.Screen.s_none, SceneKit.Portraits, false);
                sp.SetCharaSingleTexture(10000, LuNetAsleep, 0, 0f, SceneKit.Portraits);
                SceneKit.PutPicture(25, s_room, s_first);
                return true;
            }, ScriptParser.Script.EndAtOnce, endFrame: false)
            .Clip(BackAndPortraits, new Vector4(0f, 80f, 480f, 270f), 0f, 1f).WaitFade(true, true, 30);
        // The montage pictures are shown again in each stage, so they can be released only after
        // the loop and the fade that follows it.
        s.Unload(Montage);
        foreach (var o in MontageOverlays) s.Unload(o);
        s.At(0).Say(114, 3, lunet, Nobody, N | C)
            .Music("bgm15", 0f, 1f).TextWait()
            .Say(115, 3, lunet, Nobody, W | N | C)
            .Wait(0.05f, false).Se("se_gatyan", 0.6f).Wait(0.1f)
            .CrossFade(EveryLayer, 30, 0.25f).Se("se_pusyu").Unload(Room).Unload(LuNetAsleep).UnloadPlace()
            .WaitFade(true, true, 30).Wait(2f)
            .Do(() =>
            {
                var gd = Data.gd;
                // Only seats at doa_Fumei are swept, so LuNet, now doa_Shokei, and Ardo, back at
                // doa_Seizon, keep their states. The sweep begins at 1 to leave out the player,
                // and the smaller of the two counts keeps the index inside the list.
                SeatTo(lunet, Doa.doa_Shokei);
                int fenna = SeatOf(FennaId);
                int n = Math.Min((int)gd.baseData.totalNum, gd.chara.Count);
                for (int seat = 1; seat < n; seat++)
                    if (seat != fenna && gd.chara[seat].doa == (int)Doa.doa_Fumei) SeatTo(seat, Doa.doa_Kamare);
            }, endFrame: false)
            // Pyrel's note 5 without the growth level's recount: the loop ends this night.
            .Do(() =>
            {
                var gd = Data.gd;
                // Sets bit 5 of the seat's note flags, the value 0x20, by OR, so the other notes
                // stay and setting it twice changes nothing.
                if (gd.IsSeat(pyrel)) gd.chara[pyrel].allFlg |= 1UL << PyrelNote;
            }, endFrame: false)
            .Info(116, 0);
        // A plain statement and not a lambda given to the kit: it runs when this method reaches
        // it, and each run of the method adds another 250.
        Data.gd.baseData.gainExp += 250;
        s.WaitFade(true, true, 30).Wait(0.25f)
            .Notice(117, 2)
            .FadeMusic(-1f, 0f, 3f, true);
        Data.gd.forwardNext = true;
    }

    /// <summary>The cold-sleep room behind LuNet: the backdrop, her portrait layer and the room's picture over them.</summary>
    private static void RoomScreens()
    {
        var sp = Data.sp;
        sp.SetScreen(Setting.Screen.s_BG, 0, true);
        sp.SetScreen(Setting.Screen.s_Chara, SceneKit.Portraits, true);
        // The room's picture goes on layer 25, which ColdSleepRoom includes in PictureLayers and
        // EveryLayer so that its fades take it away together with the backdrop and the portraits.
        SceneKit.PutPicture(25, s_room, s_first);
    }
}
