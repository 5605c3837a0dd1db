using Loopship.Core;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using static Loopship.Game.Scenario.Line;
using static Loopship.Game.State.GameData;

namespace Loopship.Content.Tutorials;

// Day 2 after a quiet night: the report's first phase talks it through and Fenna says she guarded the engineer (the
// guardian angel introduced), then the discussion questions her; neither plays after an attack.
public partial class TutorialLoop4Scenario
{
    /// <summary>Nobody has been attacked in this loop so far.</summary>
    private static bool QuietSoFar => G.deadNum <= 0;

    /// <summary>The first of two speakers who is awake, else the second (the second is not asked).</summary>
    private static int First(int charaId, int elseId) => Awake(Seat(charaId)) ? Seat(charaId) : Seat(elseId);

    // ---- 18: the quiet night explained -------------------------------------------------------------------------------

    private static void QuietNightSelect(ref scenarioData sd, ref actionData ad)
    {
        if (Day != 2 || Phase != 0 || !QuietSoFar) return;
        ad.power = 10000f;
        ad.mainP = sd.mainP;
    }

    private static void QuietNightHate(ref scenarioData sd, ref actionData _)
    {
        G.GainHate(sd.mainP, 0.2f);
        G.pos = 1;
        G.forwardNext = true;
    }

    private static void QuietNight(SceneKit s)
    {
        int fenna = s.P;
        bool dreth = Awake(Seat(DrethmoorId)), vesa = Awake(Seat(VesaId)), iko = Awake(Seat(IkoId)), dovan = Awake(Seat(DovanId));
        s.At(1).Say(dreth ? 72 : 73, dreth ? 6 : 1, First(DrethmoorId, IkoId), Nobody, W)
            .At(2).Say(vesa ? 74 : 75, vesa ? 5 : 0, First(VesaId, DovanId), Nobody, W)
            .At(0).Say(76, 1, fenna, Nobody, W);
        if (iko) s.At(1).Say(77, 4, Seat(IkoId), fenna, W);
        else s.At(2).Say(78, 2, Seat(DovanId), fenna, W);
        s.At(0).Say(79, 1, fenna, Nobody, W);
        int x = First(DovanId, VesaId), y = First(IkoId, DrethmoorId);
        s.At(2).Say(dovan ? 80 : 81, dovan ? 5 : 0, x, fenna, W)
            .At(0).Say(82, 6, fenna, x, W)
            .At(1).Say(iko ? 83 : 84, iko ? 5 : 0, y, fenna, W)
            .At(0).Say(85, 5, fenna, y)
            .WaitText()
            .Notice(86, 3, static () => G.baseData.sce_all_flg |= saf_GuardianIntroduced)
            .HideWindow()
            .Say(87, 0, fenna, y, W | N)
            .At(1).Say(88 + (Awake(Seat(MiroId)) ? 0 : 1), 0, First(MiroId, IkoId), Nobody)
            .WaitText()
            .Notice(90, 2)
            .HideWindow();
    }

    // ---- 19: Fenna questioned ------------------------------------------------------------------------------------------------

    /// <summary>Who asks Fenna: Iko while awake, else Drethmoor while awake, else nobody.</summary>
    private static int Asker() => Awake(Seat(IkoId)) ? Seat(IkoId) : Awake(Seat(DrethmoorId)) ? Seat(DrethmoorId) : Nobody;

    private static void QuestionSelect(ref scenarioData sd, ref actionData ad)
    {
        if (Day != 2 || (sd.flg & Questioned) != 0 || !QuietSoFar) return;
        int asker = Asker();
        if (asker < 0) return;
        ad.canPlayUser = MaySpeak();
        ad.mainP = asker;
        ad.targetP = sd.mainP;
        ad.type = 5;
        ad.power = 10000f;
    }

    private void Question(ref scenarioData sd, ref actionData ad)
    {
        var gd = G;
        int q = ad.mainP, fenna = sd.mainP, iko = Seat(IkoId);
        if (!gd.IsSeat(q)) return;
        gd.peopleFlg[6] |= BitOf(q);
        gd.GainHate(q, 0.2f);
        var s = Scene(sd, ad);
        if (q == Me) s.At(1).Say(93, 0, Me, fenna, W);
        else if (q == iko) s.At(2).Say(92, 0, q, fenna, W);
        else s.At(2).Say(94, 1, q, fenna, W);
        s.At(1).Say(95, 2, fenna, q, W);
        if (q == Me)
        {
            int other = Asker();
            ad.mainP = other >= 0 ? other : Me;
        }
        s.At(2).Say(ad.mainP == iko ? 96 : 97, 0, ad.mainP, fenna);
        gd.pos = 2;
        int miro = Seat(MiroId);
        if (Awake(miro))
        {
            s.WaitText().HideWindow().At(0).Say(98, 0, miro, Nobody);
            gd.pos = 0;
        }
    }
}
