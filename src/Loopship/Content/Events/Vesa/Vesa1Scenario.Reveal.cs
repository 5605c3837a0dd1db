using Loopship.Core;
using Loopship.Game.Loop;
using Loopship.Game.Rules;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using static Loopship.Game.Scenario.Line;
using static Loopship.Game.State.GameData;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Content.Events.Vesa;

// The reveal in a later discussion, the cold sleep after the vote that chooses Vesa alone, and the farewell.
public partial class Vesa1Scenario
{
    /// <summary>One reaction to the reveal: who speaks it (character id), the row, the face and whether at the far side.</summary>
    public readonly record struct Reaction(int Id, int Row, int Face, bool Far);

    /// <summary>The first stage: the first awake, unexposed bystander listed speaks.</summary>
    public static readonly Reaction[] StageOne =
    {
        new(5, 40, 3, false), new(6, 41, 2, false), new(7, 42, 0, false), new(10, 43, 3, false),
        new(12, 44, 3, false), new(13, 45, 6, false), new(14, 46, 3, false),
    };

    /// <summary>The second stage: when someone speaks, the crew's table records Vesa as a Kelmir.</summary>
    public static readonly Reaction[] StageTwo =
    {
        new(3, 51, 1, true), new(4, 52, 5, false), new(5, 53, 0, false), new(11, 54, 0, true), new(14, 55, 4, false),
    };

    /// <summary>The third stage: a bystander's reaction.</summary>
    public static readonly Reaction[] StageThree =
    {
        new(2, 58, 4, false), new(4, 59, 4, false), new(5, 60, 4, false), new(6, 61, 4, false), new(7, 62, 4, false),
        new(8, 63, 4, false), new(10, 64, 4, false), new(12, 65, 4, false), new(13, 66, 4, false), new(14, 67, 4, false),
        new(11, 68, 4, true), new(9, 69, 2, true), new(3, 70, 0, true),
    };

    /// <summary>The last exchange: the first of these speaks twice, with Vesa's answer between.</summary>
    public static readonly (Reaction First, Reaction Second)[] StageFour =
    {
        (new(11, 71, 0, true), new(11, 76, 3, true)),
        (new(9, 72, 3, true), new(9, 77, 0, true)),
        (new(3, 73, 0, true), new(3, 78, 2, true)),
    };

    private static readonly uint[] DayLayers = { 0, SceneKit.Portraits, SceneKit.WindowLayer }, Cover50000 = { 50000 };

    /// <summary>The reveal's weight when the lowest average trust of a hidden Kelmir is <paramref name="trust"/>
    /// (negative: no reveal).</summary>
    public static float RevealWeight(float trust) => trust < 0.499f ? (0.499f - trust) * 2.5f * 5000f : -1f;

    private void RevealAndFarewell()
    {
        ulong talk = States(gs_Discussion), decided = States(gs_VoteDecided), scene = States(gs_VoteScene);

        // 8: the reveal; every chain bit to 55 set, so nothing else of the discussion follows it in the phase.
        Act(talk, label: 38, needs: 0x1, forbids: ~0x1UL, sets: 0x00FFFFFFFFFFFFFEUL, clears: 0x1,
            select: RevealSelect, doIt: Reveal,
            doAfter: static (ref scenarioData sd, ref actionData _) =>
            {
                var gd = Data.gd;
                // The vote is open: the discussion goes to its last phase, as its own skip to the vote does, so that
                // none of its talk plays on behind the vote screen.
                gd.baseData.phase = gd.baseData.phaseMax;
                if (!gd.IsSeat(sd.mainP)) return;
                gd.RegNissiData(sd.id, 8, 1, sd.mainP | 16 * gd.chara[sd.mainP].p_yaku, 255, 0);
            },
            finish: static () => Data.sp?.SetNormalClipAnim(-1),
            nissi: Label(79));

        // 9: the vote chose Vesa alone: the cold-sleep room, then the farewell of her own.
        Act(decided, label: 80, needs: 0x1, forbids: ~0x1UL, sets: 0x8, clears: 0x1, priority: 10000,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                var gd = Data.gd;
                if ((sd.flg & Revealed) == 0 || BitOf(sd.mainP) == 0 || gd.peopleFlg[1] != BitOf(sd.mainP)) return;
                ad.mainP = sd.mainP;
                ad.power = 1f;
                ad.type = 0;
            },
            scene: static s =>
            {
                s.FadeMusic(-1f, 0f, 2.5f, true)
                    .CrossFade(DayLayers, 50000, 0.6f)
                    .UnloadPlace().LoadPlace(ColdSleep, true)
                    .WaitFade(true, true, Cover50000)
                    .PlaceBanner(endFrame: true, seconds: 0.3f)
                    .Se("se_jidoudoa").Wait(0.6f, false).WaitLoad();
                Data.gd.forwardNext = true;
            },
            doAfter: (ref scenarioData sd, ref actionData _) =>
                SceneKit.ChangeSeat(Data.gd, sd.mainP, Setting.Doa.doa_Shokei, id, 9),
            finAtHere: static (ref scenarioData sd, ref actionData _) => IntoVoteScene(ref sd, goOn: true),
            nissi: Label(81));

        // 10: the farewell opens.
        Act(scene, label: 82, needs: 0x1, forbids: ~0x1UL, sets: 0x2, clears: 0x1, forceForward: true,
            select: Owner(1f, main: true),
            scene: static s => s.At(1).RoomScreens(endFrame: false).Show(s.P, 0, 1).CloseUp()
                .WaitFade(true, true, SceneKit.PlaceCover, SceneKit.PlaceName).Wait(0.6f)
                .Say(83, 0, s.P, Me, C));

        // 11, 12: the first answer (11 is the player's command; going on gives 12 alone).
        Act(scene, label: 84, offered: true, needs: 0x2, forbids: ~0x2UL, sets: 0x4, clears: 0x0, select: Owner(0f, main: false),
            scene: static s => s.At(1).Say(85, 1, Me, s.P, W | C).Say(86, 5, s.P, Me).Music("bgm06", 1f, 0.75f));
        Act(scene, label: 87, needs: 0x2, forbids: ~0x6UL, sets: 0x8, clears: 0x0, select: Owner(1f, main: true),
            scene: static s =>
            {
                // The music of the answer goes on when it is already playing.
                s.At(1).Say(88, 5, s.P, Me).Music("bgm06", 1f, 0.8f)
                    .TextWait()
                    .Say(89, 0, s.P, Me, W | N).Say(90, 5, s.P, Me, W | N).Say(91, 0, s.P, Me, N);
                if ((s.Flags & FourthReply) != 0) s.TextWait().Say(92, 5, s.P, Me, N, Me);
            });

        // 13, 14: the second answer, after the fourth lobby reply only.
        Act(scene, label: 93, offered: true, needs: 0x8, forbids: ~0xEUL, sets: 0x10, clears: 0x0, select: SecondAnswer,
            scene: static s => s.At(1).Say(94, 1, Me, s.P, W | C).Say(95, 1, s.P, Me),
            doAfter: static (ref scenarioData sd, ref actionData _) => TowardPlayer(sd.mainP, 0f, 0.5f, 0.2f));
        Act(scene, label: 96, offered: true, needs: 0x8, forbids: ~0xEUL, sets: 0x10, clears: 0x0, select: SecondAnswer,
            scene: static s => s.At(1).Say(97, 1, Me, s.P, W | C).Say(98, 0, s.P, Me),
            doAfter: static (ref scenarioData sd, ref actionData _) => TowardPlayer(sd.mainP, 0f, 0.2f, 0.05f));

        // 15: the end of the scene: her special note, then the night.
        Act(scene, label: 99, needs: 0x8, forbids: ~0x1EUL, sets: 0x20, clears: 0x0, select: Owner(1f, main: true),
            scene: static s =>
            {
                s.At(1);
                if ((s.Flags & FourthReply) != 0) s.Say(100, 0, s.P, Me, W | N, Me);
                s.Camera(-1).WaitCamera(true, BackAndPortraits)
                    .Say(101, 1, s.P, Me, W | N)
                    .Wait(0.8f)
                    .CrossFade(DayLayers, 30, 0.1f).UnloadPlace().StopMusic(-1, false)
                    .Se("se_gatyan").Wait(0.1f).Se("se_pusyu")
                    .WaitFade(true, true, Layer30).Wait(3f)
                    .SpecialNote(s.P, 2, 102, endFrame: false);
                Data.gd.forwardNext = true;
            },
            doAfter: static (ref scenarioData sd, ref actionData _) => ChangeSceOnFlg(Data.gd, ref sd, sof_Finish | sof_Complete),
            finish: static () =>
            {
                Data.gd.clearKouho = true;
                Data.gd.SetState(gs_Night);
            });
    }

    // ---- 8: the reveal ----------------------------------------------------------------------------------------------------

    private static void RevealSelect(ref scenarioData sd, ref actionData ad)
    {
        var gd = Data.gd;
        int v = sd.mainP;
        if ((sd.flg & (Met | Revealed)) != Met || BitOf(v) == 0 || !gd.IsSeat(v)) return;
        ad.canPlayUser = BitOf(v);
        var img = gd.baseData;
        if (img.phase < img.phaseMax - 3 || (gd.peopleFlg[9] & BitOf(v)) != 0 || gd.yakuAliveNum[(int)Y.y_Ravud] < 2
            || gd.chara[v].p_yaku != (int)Y.y_Murabito) return;
        ad.power = -1f;
        ad.tuizuiP = Bystanders(gd);
        int n = Math.Min(Math.Min((int)img.totalNum, gd.chara.Count), 16);
        for (int s = 1; s < n; s++)
        {
            if (!Hidden(gd, s) || gd.chara[s].i_yaku != (int)Y.y_Ravud) continue;
            float w = RevealWeight(Ravud.GetAverageTrust(v, s, false, false));
            if (w > ad.power) ad.power = w;
        }
        ad.mainP = v;
    }

    /// <summary>The set of character ids (bit n = id n) seated, awake and not exposed as hostile.</summary>
    public static ushort Bystanders(GameData gd)
    {
        ushort set = 0;
        for (int c = 1; c <= 14; c++)
            if (Hidden(gd, SeatOf(gd, c))) set |= (ushort)(1 << c);
        return set;
    }

    private static bool Hidden(GameData gd, int seat)
        => LoopSteps.Awake(gd, seat) && (gd.peopleFlg[9] & BitOf(seat)) == 0;

    /// <summary>The first reaction of a stage whose speaker is among the bystanders, or null.</summary>
    public static Reaction? First(IReadOnlyList<Reaction> stage, ushort bystanders)
    {
        foreach (var r in stage)
            if ((bystanders & (1 << r.Id)) != 0) return r;
        return null;
    }

    private void Reveal(ref scenarioData sd, ref actionData ad)
    {
        var gd = Data.gd;
        int v = sd.mainP;
        if (!gd.IsSeat(v)) return;
        sd.flg |= Revealed;
        int pos = gd.GetNextPos(), p1 = (pos + 1) % 3, p2 = (pos + 2) % 3;
        ushort by = ad.tuizuiP;
        var s = Scene(sd, ad);

        s.At(pos).Say(39, 0, v, Nobody, W);
        if (First(StageOne, by) is { } one) React(s, one, v, p1, p2).At(pos).Say(48, 3, v, Nobody, W);
        else s.At(pos).Say(47, 3, v, Nobody, W | N);
        s.FadeMusic(-1f, 0.5f, 1.2f)
            .At(pos).Say(49, 0, v, Nobody, W | N).Say(50, 5, v, Nobody, W | N | C);

        var two = First(StageTwo, by);
        if (two is { } t) React(s, t, v, p1, p2);
        bool inPublic = two is not null;
        s.Do(() => Exposed(v, inPublic), endFrame: false)
            .FadeMusic(-1f, 0f, 0.1f, true).Se("se_jin_05");
        if (inPublic) s.At(pos).Say(57, 0, v, Nobody, W);
        else s.At(pos).Say(56, 0, v, Nobody, W | N);

        // Everyone else resolves to vote for her.
        int n = Math.Min(gd.chara.Count, 16);
        for (int k = 0; k < n; k++)
            if (k != v && gd.chara[k].buf.Count > 1) gd.chara[k].buf[1] |= BitOf(v);

        if (First(StageThree, by) is { } three) React(s, three, v, p1, p2);
        s.Music("bgm00", 1f, 0.5f);
        bool last = false;
        foreach (var (first, second) in StageFour)
        {
            if ((by & (1 << first.Id)) == 0) continue;
            React(s, first, v, p1, p2).At(pos).Say(75, 0, v, Nobody, W);
            React(s, second, v, p1, p2);
            last = true;
            break;
        }
        if (!last) s.At(pos).Say(74, 0, v, Nobody, W);

        s.FadeMusic(-1f, 1f, 2.5f).Wait(0.05f, false)
            .Cover(0xFFFFFFFFu, 50000, endFrame: false)
            .CrossFade(DayLayers, 50001, 0.25f).WaitFade(true, false, 50001)
            .Load("vote").WaitLoad()
            .OpenScreen(Setting.Screen.s_Vote, 40, endFrame: false)
            .CrossFade(Cover50000, 50001, 0.25f, 0, wait: true);
        gd.makeRate = true;
    }

    private static SceneKit React(SceneKit s, Reaction r, int vesa, int p1, int p2)
        => s.At(r.Far ? p2 : p1).Say(r.Row, r.Face, SeatOf(Data.gd, r.Id), vesa, W);

    /// <summary>Vesa is known as a Kelmir: to the player, as exposed, and with a speaker in the crew's public table.</summary>
    private static void Exposed(int vesa, bool inPublic)
    {
        var gd = Data.gd;
        if (!gd.IsSeat(vesa) || BitOf(vesa) == 0 || gd.chara.Count == 0) return;
        var me = gd.chara[Me];
        if (vesa < me.knowledge.Count) me.knowledge[vesa] = Y.y_Ravud;
        if (inPublic && gd.knowTable.Count > 0) Ravud.IsY((int)Y.y_Ravud, vesa, gd.knowTable);
        gd.peopleFlg[9] |= BitOf(vesa);
    }

    // ---- 10 to 15: the farewell ---------------------------------------------------------------------------------------------

    private static ActionContents._SelectUser Owner(float power, bool main)
        => (ref scenarioData sd, ref actionData ad) =>
        {
            if ((sd.flg & sof_StateOwner) == 0 || Data.gd.baseData.phase != 0) return;
            ad.power = power;
            if (main) ad.mainP = sd.mainP;
            else
            {
                ad.canPlayUser = 1;
                ad.targetP = sd.mainP;
            }
        };

    private static void SecondAnswer(ref scenarioData sd, ref actionData ad)
    {
        const ushort both = FourthReply | sof_StateOwner;
        if ((sd.flg & both) != both || Data.gd.baseData.phase != 0) return;
        ad.canPlayUser = 1;
        ad.power = 0f;
        ad.targetP = sd.mainP;
    }
}
