using Loopship.Core;
using Loopship.Game.Loop;
using Loopship.Game.State;

namespace Loopship.Screens.LoopRoom;

/// <summary>
/// The AUTO button of the loop set-up: asks the planner for an aim not yet seen, builds a set-up under which it can
/// open (people, Kelmir in its range, the roles it needs and none it forbids, a role for the player that it favours),
/// nudges the optional roles and the bug towards an even contest for the player's side, and records the aim in the
/// loop's top byte. It only fills the screen; the player still confirms.
/// </summary>
public static class AutoLoopSetup
{
    public const int MaxPasses = 5;

    /// <summary>Runs the automatic set-up on the screen's working state. Returns the number of passes made.</summary>
    public static int Run(MakeLoopScreen s, GameData gd)
    {
        var ss = new SearchScenario();
        ss.Initialize();
        int passes = 0;
        var copy = new int[9];
        while (true)
        {
            passes++;
            Array.Copy(s.yakuNum, copy, 9);
            bool unchanged;
            if (!ss.Select(gd)) unchanged = true;
            else
            {
                int chosen = Pass(s, gd, ss);
                unchanged = chosen == 0 || s.yakuNum[chosen] < 1;
                if (!unchanged)
                {
                    unchanged = true;
                    for (int r = 1; r <= 8; r++)
                        if (r != 5 && r != 7 && s.yakuNum[r] != copy[r]) unchanged = false;
                }
            }
            if (!unchanged || passes >= MaxPasses) break;
        }

        var img = gd.baseData;
        img.sce_flg &= ~GameData.sf_TargetScenario;
        if (ss.scenarioId >= 1) img.sce_flg |= (ulong)(ss.scenarioId & 0xFF) << GameData.sf_TargetScenarioShift;
        ss.Delete();
        if (s.yakuNum[4] != 2) s.yakuNum[4] = 0;
        s.SetButtons();
        s.ChangeNum();
        s.CountMura();
        var sp = s.m_scriptParser;
        if (sp is not null)
        {
            sp.m_soundManager?.PlaySe("se_se_08", 1f);
            sp.SetColorScreen(0xFFFFFF6Fu, 50002);
            sp.SetFadeScreen(new uint[] { 50002 }, 50003, 0.25f, 6, true, true, true);
        }
        return passes;
    }

    private static bool Unlocked(MakeLoopScreen s, int role) => s.yakuTgt.IndexOf(role) >= 2;

    /// <summary>One pass over a drawn aim; returns the role drawn for the player (0: left to chance).</summary>
    private static int Pass(MakeLoopScreen s, GameData gd, SearchScenario ss)
    {
        var n = s.yakuNum;
        s.people = ss.ninzu >= 15 ? 15 : ss.ninzu + Util.GetRand(16 - ss.ninzu);
        n[7] = ss.gmin == ss.gmax ? ss.gmin
            : Math.Min(Math.Min(ss.gmin + Util.GetRand(ss.gmax - ss.gmin + 1), ss.gmax), MakeLoopScreen.MaxKelmir(s.people));
        foreach (int r in MakeLoopScreen.OptionalRoles)
        {
            if (!Unlocked(s, r)) continue;
            if (n[r] < 1 && ss.needYaku.Contains(r)) n[r] = r == 4 ? 2 : 1;
            else if (n[r] >= 1 && ss.kinsiYaku.Contains(r)) n[r] = 0;
        }
        s.CountMura();

        // The player's role: weight 0 when not in play or unwanted, 10 when favoured, else 1.
        Span<float> w = stackalloc float[9];
        float total = 0f;
        for (int r = 1; r <= 8; r++)
        {
            w[r] = n[r] < 1 || ((ss.badYaku >> r) & 1) != 0 ? 0f : ((ss.goodYaku >> r) & 1) != 0 ? 10f : 1f;
            total += w[r];
        }
        float left = Util.GetRandF() * total;
        int chosen = 0;
        for (int r = 1; r <= 8; r++)
        {
            if (w[r] > left) { chosen = r; break; }
            left -= w[r];
        }
        int at = s.yakuSelect.IndexOf(chosen);
        s.shujinkoYaku = at < 0 ? 0 : at;
        s.ShowChoice();
        s.CountMura();

        // The crew side's chance decides whether the Kelmir count moves within the aim's range.
        float crew = gd.GetWLrate(5, n);
        if (crew < 0.3f && n[7] > ss.gmin) n[7]--;
        else if (crew > 0.75f && n[7] < ss.gmax && 2 * (n[7] + 1) + 2 < s.people) n[7]++;
        s.CountMura();

        int role = s.ChosenRole;
        if (role != 8)
        {
            Balance(s, gd, ss, role);
            Bug(s, gd, ss, role);
        }
        return role;
    }

    private static void Balance(MakeLoopScreen s, GameData gd, SearchScenario ss, int chosen)
    {
        var n = s.yakuNum;
        var list = new List<int>(8);
        int counter = 0;
        bool human = chosen <= 5;
        bool kelmirSide = chosen is 6 or 7;
        while (counter <= 4 || n[5] < 0)
        {
            float w = gd.GetWLrate(chosen, n);
            list.Clear();
            if (n[5] <= 0)
            {
                foreach (int r in new[] { 1, 2, 3, 4, 6 })
                    if (n[r] >= 1 && r != chosen && !ss.needYaku.Contains(r)) list.Add(r);
            }
            else if (w < 0.5f)
            {
                if (human) Toward(s, ss, chosen, list, addAc: false);
                else if (kelmirSide) Toward(s, ss, chosen, list, addAc: true);
            }
            else if (Util.GetRandF() < (w - 0.5f) * 5f)
            {
                if (human) Toward(s, ss, chosen, list, addAc: true);
                else if (kelmirSide) Toward(s, ss, chosen, list, addAc: false);
            }
            else
            {
                counter = 5;
                continue;
            }
            if (list.Count == 0)
            {
                // Nothing left to change: a crew count still below zero is for the confirmation to refuse.
                counter = 5;
                if (n[5] < 0) break;
                continue;
            }
            int r2 = list[Util.GetRand(list.Count)];
            if (n[r2] >= 1) n[r2] = 0;
            else
            {
                int add = r2 == 4 ? 2 : 1;
                if (n[5] >= add) n[r2] = add;
            }
            counter++;
            s.CountMura();
        }
    }

    /// <summary>
    /// The candidates that help the side that is behind. <paramref name="addAc"/>: the AC adherent joins (if absent)
    /// and present roles among 1..4 leave; otherwise the AC adherent leaves (if present) and absent roles among 1..4
    /// join, the guardian angel entered twice.
    /// </summary>
    private static void Toward(MakeLoopScreen s, SearchScenario ss, int chosen, List<int> list, bool addAc)
    {
        var n = s.yakuNum;
        if (addAc)
        {
            if (Unlocked(s, 6) && n[6] < 1 && !ss.kinsiYaku.Contains(6)) list.Add(6);
            for (int r = 1; r <= 4; r++)
                if (n[r] >= 1 && r != chosen && !ss.needYaku.Contains(r)) list.Add(r);
        }
        else
        {
            if (n[6] >= 1 && chosen != 6 && !ss.needYaku.Contains(6)) list.Add(6);
            for (int r = 1; r <= 4; r++)
            {
                if (!Unlocked(s, r) || n[r] >= 1 || ss.kinsiYaku.Contains(r)) continue;
                list.Add(r);
                if (r == 3) list.Add(r);
            }
        }
    }

    private static void Bug(MakeLoopScreen s, GameData gd, SearchScenario ss, int chosen)
    {
        var n = s.yakuNum;
        float w = gd.GetWLrate(chosen, n);
        float p = w > 0.43f && w < 0.57f ? 0.4f : w > 0.4f && w < 0.6f ? 0.3f : w > 0.35f && w < 0.65f ? 0.2f : 0.1f;
        if (n[8] < 1 && n[5] >= 2 && !ss.kinsiYaku.Contains(8) && Unlocked(s, 8))
        {
            if (Util.GetRandF() < p) n[8] = 1;
        }
        else if (n[8] >= 1 && !ss.needYaku.Contains(8))
        {
            if (Util.GetRandF() < 1f - p) n[8] = 0;
        }
        s.CountMura();
    }
}
