/*
 * Answers which discussion skills a seat may use and how much a seat wishes to freeze all claimers
 * of a role. HaveSkill builds on CanGetSkill, which measures abilities through Reaches, and then
 * looks at who the seat is. CanRoller decides only whether such a freeze is possible, while
 * GetRollerRate weighs it for one person, and neither calls the other. The methods work on mydata,
 * which must be set first.
 */
using Loopship.Core;

namespace Loopship.Game.Rules;

// Discussion skills and the freeze-all wish.
public static partial class Ravud
{
    /// <summary>Character-id sets that carry each skill (bit = character id); skills 0..3 belong to everyone.</summary>
    internal static readonly ushort[] SkillRepertoire =
    {
        0xFFFF, 0xFFFF, 0xFFFF, 0xFFFF, 0x0F03, 0x0E19, 0x1A1B, 0x2465, 0x1A19, 0x62C5,
        0x2E21, 0x0221, 0x640D, 0x2425, 0x2A89, 0x5085, 0x6295, 0x01C3, 0x2001,
    };

    /// <summary>
    /// A line of 10 asks for an ability of at least 0.02 * 10 - 0.01 = 0.19.
    /// </summary>
    private static bool Reaches(int cid, int abil, int line)
        => mydata.GetAbil(cid, (Setting.E_abil)abil, false) >= 0.02f * line - 0.01f;

    /// <summary>Whether the seat's abilities reach the skill's lines.</summary>
    public static bool CanGetSkill(int cid, int skill)
    {
        if (!IsSeat(cid) || (uint)skill >= (uint)SkillRepertoire.Length) return false;
        if (!Reaches(cid, Setting.SkillNeedAbil1[skill], Setting.SkillNeedLine1[skill])) return false;
        if (Setting.SkillNeedLine2[skill] > 0 && !Reaches(cid, Setting.SkillNeedAbil2[skill], Setting.SkillNeedLine2[skill])) return false;
        return true;
    }

    /// <inheritdoc cref="CanGetSkill(int, int)"/>
    public static bool CanGetSkill(int cid, Setting.SkillList skill) => CanGetSkill(cid, (int)skill);

    /// <summary>Whether the seat may use the skill now (abilities, learned bit for the player, repertoire otherwise).</summary>
    public static bool HaveSkill(int cid, int skill)
    {
        if (!CanGetSkill(cid, skill)) return false;
        var c = mydata.chara[cid];
        // Seat 0 depends on its learned bit even for skills 0 to 3, which the others have as soon
        // as their abilities reach.
        if (cid == 0) return (c.allFlg & (1UL << skill)) != 0;
        if (skill <= 3) return true;
        return c.id < 16 && (SkillRepertoire[skill] & (1 << c.id)) != 0;
    }

    /// <inheritdoc cref="HaveSkill(int, int)"/>
    public static bool HaveSkill(int cid, Setting.SkillList skill) => HaveSkill(cid, (int)skill);

    /// <summary>Whether a freeze-all of the awake claimers of <paramref name="yaku"/> is possible.</summary>
    public static bool CanRoller(int yaku)
    {
        var g = mydata;
        if ((uint)yaku >= 9u) return false;
        int cnt = g.yakuCOAliveNum[yaku];
        if (cnt == 0 || g.otherNum < cnt) return false;
        var ch = g.chara;
        int n = N;
        // One claimer in this seat set is enough to refuse, whether awake or not.
        ushort white = g.peopleFlg[7];
        for (int s = 0; s < n; s++)
            if (ch[s].p_yaku == yaku && Has(white, s)) return false;
        return true;
    }

    /// <summary>The wish of <paramref name="cid"/> to cold-sleep every awake claimer of <paramref name="yaku"/>; -5 and -10 refuse.</summary>
    public static float GetRollerRate(int cid, int yaku)
    {
        if (!IsSeat(cid) || (uint)yaku >= 9u) return -5f;
        var g = mydata;
        var ch = g.chara;
        var me = ch[cid];
        int n = N;
        float ne = g.GetAttr(cid, Setting.E_att.at_Neat, false);
        float lg = g.GetAttr(cid, Setting.E_att.at_Logic, false);
        float co = g.GetAttr(cid, Setting.E_att.at_Courage, false);
        float a = g.yakuAlivableNum[yFox];
        // d is the number of people left over once the claimers and the possible enemies are taken
        // off. With otherNum 10, two claimers, and one yFox and two yRavud possible, it is 7 for a
        // yRavud or yKyojin and 5 for anybody else.
        float d = g.otherNum - g.yakuCOAliveNum[yaku] - a;
        float e = a;
        if (me.i_yaku != yRavud && me.i_yaku != yKyojin)
        {
            float k = g.yakuAlivableNum[yRavud];
            d -= k;
            e += k;
        }
        float f = 0.5f * g.yakuCONum[yaku] - 1.5f;
        // e is a divisor in the loop, so the loop is skipped at zero and the result is then -10.
        if (e > 0)
        {
            ushort white = g.peopleFlg[7];
            for (int x = 0; x < n; x++)
            {
                var cx = ch[x];
                if (cx.doa != doaSeizon || cx.p_yaku != yaku) continue;
                if (Has(white, x)) return -10f;
                float t = g.GetInsideTrust(cid, x, false);
                float q = me.i_enemyRate[x];
                f += q / e;
                if (q > 0)
                {
                    float fr = me.friendship[x];
                    if (fr > 0) f -= 0.5f * fr * ne;
                    f -= 0.5f * t * (1 - lg);
                }
                if (me.i_yaku == yRavud && cx.i_yaku == yRavud) f -= 0.5f * (0.5f * ne + 0.5f);
                else if (me.i_yaku == yKyojin) f -= 0.5f * GetRate(x, me.i_rateTbl, yRavud);
                // An enemy among the claimers was taken off twice, as claimer and as enemy, so its
                // likelihood is added back.
                d += q;
                if (Has(me.buf[13], x)) f -= 10f;
            }
        }
        if (e <= 0) return -10f;
        if (d < 0) return -5f;
        // Only a positive wish is moved by the people left over: f 0.4, d 3.5 and courage 0.5 give
        // 0.4 + 2 * 0.5 = 1.4, while a d below 1.5 lowers it.
        return f > 0 ? f + (d - 1.5f) * (1 - co) : f;
    }
}
