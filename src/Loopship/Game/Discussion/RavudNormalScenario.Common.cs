using Loopship.Core;
using Loopship.Game.Rules;
using Loopship.Game.State;
using E = Loopship.Core.Setting.E_att;
using Ab = Loopship.Core.Setting.E_abil;

namespace Loopship.Game.Discussion;

// What every discussion action reads the same way: seats and person sets, personality values, who may speak, the
// line of a speech list.
public sealed partial class RavudNormalScenario
{
    private const float K = Setting.SikiTrust;

    /// <summary>The six personality values of a seat, read once per speaker.</summary>
    private readonly struct Persona
    {
        public readonly float Pl, So, Lg, Ne, De, Co;

        public Persona(int s)
        {
            var gd = Data.gd;
            Pl = gd.GetAttr(s, E.at_Playful, false);
            So = gd.GetAttr(s, E.at_Social, false);
            Lg = gd.GetAttr(s, E.at_Logic, false);
            Ne = gd.GetAttr(s, E.at_Neat, false);
            De = gd.GetAttr(s, E.at_Desire, false);
            Co = gd.GetAttr(s, E.at_Courage, false);
        }
    }

    private static int Seats
    {
        get
        {
            var gd = Data.gd;
            return Math.Min(Math.Min((int)gd.baseData.totalNum, gd.chara.Count), 15);
        }
    }

    private static int FirstSpeaker => Data.gd.baseData.autoMode;

    private static bool Has(int set, int s) => (uint)s < 16u && (set & (1 << s)) != 0;

    private static ushort Bit(int s) => (uint)s < 16u ? (ushort)(1 << s) : (ushort)0;

    private static bool IsSeat(int s) => (uint)s < (uint)Seats;

    private static bool Retry => (Data.gd.actionFlg & af_Retry) != 0;

    private static bool Hostile(int s) => IsSeat(s) && Data.gd.chara[s].i_yaku >= (int)Setting.Yakuwari.y_Kyojin;

    private static GameData.character C(int s) => Data.gd.chara[s];

    private static float Abil(int s, Ab a) => Data.gd.GetAbil(s, a, false);

    private static string Name(int s) => SpokenLine.NameOf(s);

    /// <summary>Awake, not yet heard in this phase, not exposed as an enemy.</summary>
    private static ushort MaySpeak()
    {
        var f = Data.gd.peopleFlg;
        return (ushort)(f[0] & ~f[6] & ~f[9]);
    }

    /// <summary>Marks a speaker as heard in this phase.</summary>
    private static void Spoke(int s) => Data.gd.peopleFlg[6] |= Bit(s);

    /// <summary>Adds a seat to one of a person's buf sets.</summary>
    private static void MarkBuf(int owner, int entry, int s)
    {
        if (!IsSeat(owner)) return;
        var buf = C(owner).buf;
        if ((uint)entry < (uint)buf.Count) buf[entry] |= Bit(s);
    }

    private static ushort BufOf(int owner, int entry)
    {
        if (!IsSeat(owner)) return 0;
        var buf = C(owner).buf;
        return (uint)entry < (uint)buf.Count ? buf[entry] : (ushort)0;
    }

    /// <summary>Removes the vote candidates from a speaker set when at most <paramref name="few"/> of them remain.</summary>
    private static ushort WithoutFewCandidates(ushort can, int few)
    {
        ushort cand = Data.gd.peopleFlg[1];
        return Util.Count16(cand) <= few ? (ushort)(can & ~cand) : can;
    }

    /// <summary>The split line of entry <paramref name="index"/> of one of a seat's speech lists, names filled in.</summary>
    private static SpokenLine Line(int seat, Func<Data.CharaData, List<string>?> list, string field, int index, params string?[] names)
        => SpokenLine.Of(SpeechLines.Of(seat, list, index, field), names);

    /// <summary>
    /// The "player rule" of suspicions: before Miro's cover has been shown, the player is suspected only from loop 2,
    /// while Miro (character 11) is in the loop and awake, and never by Miro.
    /// </summary>
    private static bool PlayerRule(int t, int s)
    {
        var gd = Data.gd;
        if (!IsSeat(t) || gd.chara[t].id != 0) return true;
        if ((gd.baseData.sce_all_flg & GameData.saf_MiroCoverShown) != 0) return true;
        int miro = gd.personFromId.Length > 11 ? gd.personFromId[11] : -1;
        return miro >= 0 && IsSeat(miro) && gd.baseData.loop >= 2 && gd.chara[miro].doa == 0 && s != miro;
    }

    /// <summary>
    /// A person's first vote of the previous day: the low four bits of the first entry of its vote history of day − 2;
    /// -1 when that day is missing or empty.
    /// </summary>
    private static int FirstVoteOfYesterday(int s)
    {
        if (!IsSeat(s)) return -1;
        var day = Ravud.Day(C(s).tohyo_rireki, Data.gd.baseData.day - 2);
        return day is { Count: > 0 } ? day[0] & 0x0f : -1;
    }

    /// <summary>The Kelmir term of the suspicion's reasons 5 and 7, for an AC adherent or Kelmir speaker; else 0.</summary>
    private static float KelmirTerm(int s, int t, in Persona p)
    {
        int role = C(s).i_yaku;
        if (role != (int)Setting.Yakuwari.y_Kyojin && role != (int)Setting.Yakuwari.y_Ravud) return 0f;
        float rk = Ravud.GetRate(t, C(s).i_rateTbl, (int)Setting.Yakuwari.y_Ravud);
        return rk * (0.2f * p.Co + 0.5f * p.Ne + 0.3f * (1f - p.Pl));
    }

    private static float Max0(float v) => v > 0f ? v : 0f;
}
