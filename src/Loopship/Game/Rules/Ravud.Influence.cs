using Loopship.Core;
using Loopship.Game.State;

namespace Loopship.Game.Rules;

// Small numeric formulas of persuasion: average trust, restraint, ability contests, charisma caps, the strength
// of attacks and covers, and applying a finished suspicion or defence.
public static partial class Ravud
{
    /// <summary>Restraint of <paramref name="people"/> before a statement of strength <paramref name="power"/>, at most 1.</summary>
    public static float GetYokushi(int people, float power)
    {
        var g = mydata;
        float hate = IsSeat(people) ? g.chara[people].hate : 0f;
        float h = hate + power;
        float v = h * h * (0.5f + 0.3f * g.GetAttr(people, Setting.E_att.at_Courage, true)
                               + 0.2f * g.GetAttr(people, Setting.E_att.at_Desire, false));
        return Math.Min(1f, v);
    }

    /// <summary>The contest shape: ((a - b) / (0.2 a + 0.05) + 1) / 2.</summary>
    internal static float Contest(float a, float b) => ((a - b) / (0.2f * a + 0.05f) + 1f) / 2f;

    private static float Clamp01(float x) => x < 0 ? 0 : x > 1 ? 1 : x;

    private static float Abil(int cid, Setting.E_abil a) => mydata.GetAbil(cid, a, false);

    /// <summary>Chance that <paramref name="tgt"/> stays hidden from <paramref name="cid"/>.</summary>
    public static float GetStealthRate(int cid, int tgt)
        => Clamp01(Contest(Abil(tgt, Setting.E_abil.ab_Stealth), Abil(cid, Setting.E_abil.ab_Sence)));

    /// <summary>Chance that <paramref name="cid"/> sways <paramref name="tgt"/>.</summary>
    public static float GetCharismaRate(int cid, int tgt)
        => Clamp01(Contest(Abil(cid, Setting.E_abil.ab_Charisma), Abil(tgt, Setting.E_abil.ab_Charm)));

    /// <summary>Chance that <paramref name="cid"/> wins a counter-argument against <paramref name="tgt"/>.</summary>
    public static float GetHanronCharismaRate(int cid, int tgt)
        => Clamp01(Contest(Abil(cid, Setting.E_abil.ab_Charisma), Abil(tgt, Setting.E_abil.ab_Charisma)));

    /// <summary>Chance figure 0..2 that <paramref name="cid"/> sees through a lie of <paramref name="tgt"/>.</summary>
    public static float GetLieSenceRate(int cid, int tgt)
    {
        if (!IsSeat(cid)) return 0f;
        float x = Contest(Abil(cid, Setting.E_abil.ab_Sence), Abil(tgt, Setting.E_abil.ab_Perform));
        return x < 0 ? 0 : x > 2 ? 2 : x;
    }

    /// <summary>The power <paramref name="cid"/> can really give a statement meant to have <paramref name="powerNow"/>.</summary>
    public static float GetCharismaPower(int cid, float powerNow)
    {
        float chv = Math.Min(1f, Abil(cid, Setting.E_abil.ab_Charisma));
        float p;
        if (powerNow >= 0.3f && chv < 0.199f) p = 0.29f;
        else if (powerNow >= 0.6f && chv < 0.499f) p = 0.59f;
        else if (chv < 0.799f && powerNow >= 0.9f) p = 0.89f;
        else p = powerNow;
        float floor = 0.1f * chv;
        return p < floor ? floor : p;
    }

    /// <summary>Share factor of <paramref name="cid"/>'s charisma over its followers (0 for none, at most 1).</summary>
    public static float GetCharismaRateReduce(int cid, int tgt, uint tuizuiP)
    {
        float chv = Abil(cid, Setting.E_abil.ab_Charisma);
        float f = chv < 0.2f ? 1f : chv < 0.5f ? 1f - 1.67f * (chv - 0.199f) : 0.5f - 0.45f * (chv - 0.5f);
        return Math.Min(1f, f * Util.Count16(tuizuiP));
    }

    /// <summary>The Charm ability of <paramref name="cid"/>: how well it stands against an attack.</summary>
    public static float GetDefenceCharm(int cid) => Abil(cid, Setting.E_abil.ab_Charm);

    private static float Attack(int cid, int tgt, float attackRate, float defenceRate, Setting.E_abil a)
    {
        float d = tgt >= 0 ? GetDefenceCharm(tgt) * defenceRate : 0f;
        return Math.Max(0f, Abil(cid, a) * attackRate - d);
    }

    /// <summary>Attack strength by Logic, less the defender's Charm.</summary>
    public static float GetAttackLogic(int cid, int tgt, float attackRate, float defenceRate) => Attack(cid, tgt, attackRate, defenceRate, Setting.E_abil.ab_Logic);

    /// <summary>Attack strength by Perform, less the defender's Charm.</summary>
    public static float GetAttackPerform(int cid, int tgt, float attackRate, float defenceRate) => Attack(cid, tgt, attackRate, defenceRate, Setting.E_abil.ab_Perform);

    /// <summary>Attack strength by Sence, less the defender's Charm.</summary>
    public static float GetAttackSence(int cid, int tgt, float attackRate, float defenceRate) => Attack(cid, tgt, attackRate, defenceRate, Setting.E_abil.ab_Sence);

    /// <summary>Cover strength by Logic.</summary>
    public static float GetCoverLogic(int cid, int tgt, float coverRate) => Abil(cid, Setting.E_abil.ab_Logic) * coverRate;

    /// <summary>Cover strength by Perform.</summary>
    public static float GetCoverPerform(int cid, int tgt, float coverRate) => Abil(cid, Setting.E_abil.ab_Perform) * coverRate;

    /// <summary>Cover strength by Sence.</summary>
    public static float GetCoverSence(int cid, int tgt, float coverRate) => Abil(cid, Setting.E_abil.ab_Sence) * coverRate;

    /// <summary>Applies a finished suspicion: everyone affected trusts and likes the target less.</summary>
    public static void CalAttackResult(ref GameData.actionData ad) => ApplyStatement(ref ad, -1f);

    /// <summary>Applies a finished defence: everyone affected trusts and likes the target more.</summary>
    public static void CalCoverResult(ref GameData.actionData ad) => ApplyStatement(ref ad, 1f);

    private static void ApplyStatement(ref GameData.actionData ad, float sign)
    {
        var g = mydata;
        int target = ad.targetP;
        float hp = g.GetHp(target);
        if (!(hp > 0)) hp = 0.01f; // a standing of 0 would turn the effect into infinity
        ad.power = Math.Max(ad.power - ad.cpower, 1f) / hp;
        ad.power2 = Math.Max(ad.power2 - ad.cpower2, 1f) / hp;
        AssertFinite(ad.power + ad.power2, "statement power");
        int n = N;
        uint affected = (uint)(ad.tuizuiP | (g.peopleFlg[0] & ~g.peopleFlg[6])) & ~(uint)Bit(target);
        for (int c = 0; c < n; c++)
        {
            if ((affected & (1u << c)) == 0) continue;
            float b = 0.5f * g.GetAttr(c, Setting.E_att.at_Logic, false) + 0.75f;
            g.ChangeInsideTrust(c, target, sign * b * ad.power);
            g.ChangeFriend(c, target, sign * (2f - b) * ad.power2, false);
            if (IsSeat(target))
            {
                AssertFinite(g.chara[c].i_trust[target], "trust");
                AssertFinite(g.chara[c].friendship[target], "friendship");
            }
        }
    }
}
