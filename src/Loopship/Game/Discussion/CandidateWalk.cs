using Loopship.Core;
using Loopship.Game.State;
using static Loopship.Game.Scenario.ScenarioContents;

namespace Loopship.Game.Discussion;

/// <summary>
/// The weighted choice every discussion action makes among its candidates: a reused list of (speaker, target,
/// weight, type), its sum, and one draw that walks the list until the draw falls within a weight; a walk that runs
/// past the end (rounding) takes the first entry. The list is kept between passes, so a pass allocates nothing.
/// </summary>
public sealed class CandidateWalk
{
    private readonly List<SelPlayerData> _list = new(64);

    public float Sum { get; private set; }
    public int Count => _list.Count;
    public SelPlayerData this[int i] => _list[i];

    public void Clear()
    {
        _list.Clear();
        Sum = 0f;
    }

    public void Add(int main, int tgt, float power, int type)
    {
        var c = new SelPlayerData();
        c.Initialize(main, tgt, power, type);
        _list.Add(c);
        Sum += power;
    }

    /// <summary>One draw over the list; the first entry when the walk runs past the end. The list must not be empty.</summary>
    public SelPlayerData Draw()
    {
        float x = Util.GetRandF() * Sum;
        for (int i = 0; i < _list.Count; i++)
        {
            if (_list[i].power > x) return _list[i];
            x -= _list[i].power;
        }
        return _list[0];
    }

    /// <summary>
    /// Ends a choice on the action record: with candidates, one draw gives the speaker, target and type and the sum
    /// becomes the power (the target is kept when <paramref name="setTarget"/> is false); without, the power is 0 when
    /// the player may take the action as a command (bit 0 of canPlayUser with autoMode set), else -1.
    /// </summary>
    public void Finish(ref GameData.actionData ad, bool setTarget = true)
    {
        if (_list.Count == 0)
        {
            ad.power = PlayerMay(ad) ? 0f : -1f;
            return;
        }
        var pick = Draw();
        ad.power = Sum;
        ad.mainP = pick.main;
        if (setTarget) ad.targetP = pick.tgt;
        ad.type = pick.type;
    }

    /// <summary>True when the player may take the action as a command: bit 0 of canPlayUser and autoMode set.</summary>
    public static bool PlayerMay(in GameData.actionData ad) => (ad.canPlayUser & 1) != 0 && Data.gd.baseData.autoMode != 0;

    /// <summary>
    /// The index drawn from a short list of weights (the player's reason draws): one uniform draw times the sum of the
    /// positive weights, walked down the list; a walk past the end takes the last entry of positive weight. -1 when no
    /// weight is positive.
    /// </summary>
    public static int DrawIndex(ReadOnlySpan<float> weights)
    {
        float sum = 0f;
        int last = -1;
        for (int i = 0; i < weights.Length; i++)
        {
            if (weights[i] > 0f)
            {
                sum += weights[i];
                last = i;
            }
        }
        if (last < 0 || !(sum > 0f)) return -1;
        float x = Util.GetRandF() * sum;
        for (int i = 0; i < weights.Length; i++)
        {
            if (!(weights[i] > 0f)) continue;
            if (weights[i] > x) return i;
            x -= weights[i];
        }
        return last;
    }
}
