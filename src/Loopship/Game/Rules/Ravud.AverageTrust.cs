namespace Loopship.Game.Rules;

public static partial class Ravud
{
    /// <summary>
    /// Mean public trust toward <paramref name="target"/> over the awake seats other than <paramref name="target"/>
    /// (and other than <paramref name="people"/> unless <paramref name="withMe"/>); with
    /// <paramref name="withoutZeroRate"/> only seats whose public rate of the target is above 0 count.
    /// 0 when no seat counts.
    /// </summary>
    public static float GetAverageTrust(int people, int target, bool withoutZeroRate, bool withMe)
    {
        var gd = mydata;
        int n = Math.Min(SlotNum(), gd.chara.Count);
        if ((uint)target >= (uint)n) return 0f;
        ushort awake = gd.peopleFlg[0];
        float sum = 0f;
        int count = 0;
        for (int i = 0; i < n; i++)
        {
            if (((awake >> i) & 1) == 0 || i == target || (i == people && !withMe)) continue;
            var seat = gd.chara[i];
            if (withoutZeroRate && !(seat.p_rate[target] > 0f)) continue;
            sum += seat.p_trust[target];
            count++;
        }
        return count == 0 ? 0f : sum / count;
    }
}
