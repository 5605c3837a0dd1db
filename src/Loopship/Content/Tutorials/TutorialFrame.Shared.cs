using Loopship.Core;
using Loopship.Game.State;
using static Loopship.Game.State.GameData;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Content.Tutorials;

/// <summary>
/// What every tutorial loop shares, the first loops too (which are no frame tutorials): casting their own loop, the
/// relation pins' seat checks, their masks and the state changes every tutorial loop makes the same way.
/// </summary>
public abstract partial class TutorialFrame
{
    /// <summary>Adds a seat to a person row; a seat outside the cast's <paramref name="n"/> (-1 among them) adds nothing.</summary>
    public static void Pin(GameData gd, int row, int seat, int n)
    {
        if (seat < 0 || seat >= n || seat >= 16) return;
        gd.peopleFlg[row] |= (ushort)(1 << seat);
    }

    /// <summary>
    /// The day's pins between holder <paramref name="i"/> and another person <paramref name="j"/> (not the player): on
    /// day 1 everyone likes the main and the target person at least 0 and trusts them at least 0.5; on day 2 the two
    /// like each other at most -0.4 and trust each other at most 0.2. Bounds are indexed [toward whom][whose].
    /// </summary>
    public static void PinByDay(GameData gd, int day, int i, int j, int main, int target)
    {
        if (day == 2)
        {
            if ((i == target && j == main) || (j == target && i == main))
            {
                gd.b_love_max[j][i] = -0.4f;
                gd.b_trust_max[j][i] = 0.2f;
            }
        }
        else if (day == 1 && (j == main || j == target))
        {
            gd.b_love_min[j][i] = 0f;
            gd.b_trust_min[j][i] = 0.5f;
        }
    }

    /// <summary>What a first loop pins toward the player for the cast member at <paramref name="seat"/>.</summary>
    public delegate void PlayerPins(GameData gd, int seat, int main, int target);

    /// <summary>
    /// The first loops' pins: the player in rows 10 and 11 every day, and on day 1 the main person in both and
    /// <paramref name="alsoA"/> and <paramref name="alsoB"/> in row 11; the bounds toward the player by
    /// <paramref name="towardPlayer"/> for every other seat, and between the others by <see cref="PinByDay"/>. A seat not
    /// cast (or not yet: -1) pins nothing.
    /// </summary>
    public static void PinFirstLoop(GameData gd, in scenarioData sd, int alsoA, int alsoB, PlayerPins towardPlayer)
    {
        int n = Math.Min(Math.Min((int)gd.baseData.totalNum, gd.chara.Count), 16);
        int day = gd.baseData.day;
        int main = sd.mainP, target = sd.targetP;
        Pin(gd, 10, 0, n);
        Pin(gd, 11, 0, n);
        if (day == 1)
        {
            Pin(gd, 10, main, n);
            Pin(gd, 11, main, n);
            Pin(gd, 11, alsoA, n);
            Pin(gd, 11, alsoB, n);
        }
        for (int i = 0; i < n; i++)
        {
            for (int j = 0; j < n; j++)
            {
                if (i == j) continue;
                // Toward the player the day pins nothing more.
                if (j == 0) towardPlayer(gd, i, main, target);
                else PinByDay(gd, day, i, j, main, target);
            }
        }
    }

    /// <summary>Bits <paramref name="lo"/> to <paramref name="hi"/>, both included.</summary>
    public static ulong Span(int lo, int hi)
    {
        ulong m = 0;
        for (int b = lo; b <= hi; b++) m |= 1UL << b;
        return m;
    }

    /// <summary>
    /// Casts a tutorial loop through <see cref="TutorialCast.Make"/>; the record's main person becomes the seat of
    /// <paramref name="mainId"/>, its target the seat of another person dealt the Kelmir (it keeps -1 without one).
    /// </summary>
    public static void CastLoop(GameData gd, ref scenarioData sd, int[] cast, int mainId, (Y Role, int Count)[] counts,
        (int Id, Y Role)[] forced)
    {
        TutorialCast.Make(gd, cast, counts, forced);
        int n = Math.Min((int)gd.baseData.totalNum, gd.chara.Count);
        for (int s = 0; s < n; s++)
        {
            if (gd.chara[s].id == mainId) sd.mainP = s;
            else if (gd.chara[s].i_yaku == (int)Y.y_Ravud) sd.targetP = s;
        }
    }

    /// <summary>After a scripted cold sleep: the rebuilds asked for and on into the scene after the vote.</summary>
    public static void ToVoteScene(bool coldSleepScene)
    {
        var gd = Data.gd;
        gd.clearKouho = true;
        gd.recalHY = true;
        gd.SetState(gs_VoteScene);
        gd.forwardNext = true;
        if (coldSleepScene) Data.sp?.ShowColdDialogue();
    }
}
