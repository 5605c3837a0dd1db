using Loopship.Core;
using Loopship.Game.Rules;
using Loopship.Game.State;
using Loopship.Save;

namespace Loopship.Screens.LoopRoom;

/// <summary>
/// The pending ability points, level and experience of a visit to the raise panel (the player's room and the
/// parameter change screen share it): one point bought at level L costs entry L of the experience table and raises the
/// level by one, up to level 266; a point may be given back for exactly what it cost. <see cref="floor"/> holds the
/// lowest value each row may be lowered to.
/// </summary>
public sealed class RaisePanel
{
    public const int MaxLevel = 266;
    public const uint MaxExp = 9_999_999;

    public readonly byte[] abilNow = new byte[6];
    public readonly byte[] floor = new byte[6];
    public ushort lvlNow;
    public uint expNow;
    public bool canLeft, canRight;

    /// <summary>
    /// Every ability may be lowered down to 1 point while a level remains to give back (the parameter change), instead
    /// of only the points bought since the panel opened (the room).
    /// </summary>
    public bool lowerToOne;

    private readonly SaveDataManager.SaveDataFileImage _img;
    private readonly Func<int, int> _needExp;

    public RaisePanel(SaveDataManager.SaveDataFileImage img, Func<int, int> needExp)
    {
        _img = img;
        _needExp = needExp;
        Reset();
    }

    /// <summary>The experience one point costs at <paramref name="level"/>, or -1 outside the table.</summary>
    public int Need(int level) => _needExp(level);

    /// <summary>Back to the stored values; rows may be lowered to their stored points.</summary>
    public void Reset()
    {
        for (int k = 0; k < 6; k++) abilNow[k] = floor[k] = k < _img.pellAbil.Length ? _img.pellAbil[k] : (byte)1;
        lvlNow = _img.pellLv;
        expNow = _img.pellExp;
    }

    public bool Bought => lvlNow != _img.pellLv;

    /// <summary>One more point is affordable at the pending level.</summary>
    public bool CanAfford
    {
        get
        {
            int need = Need(lvlNow);
            return lvlNow < MaxLevel && need >= 0 && expNow >= (uint)need;
        }
    }

    /// <summary>Recomputes whether row <paramref name="r"/> may be lowered and raised.</summary>
    public void Refresh(int r)
    {
        canLeft = lowerToOne ? abilNow[r] >= 2 && lvlNow >= 2 : floor[r] < abilNow[r];
        canRight = CanAfford && abilNow[r] <= Setting.AbilMax - 1;
    }

    public bool Raise(int r)
    {
        Refresh(r);
        if (!canRight) return false;
        abilNow[r]++;
        expNow -= (uint)Need(lvlNow);
        lvlNow++;
        Refresh(r);
        return true;
    }

    public bool Lower(int r)
    {
        Refresh(r);
        if (!canLeft) return false;
        abilNow[r]--;
        lvlNow--;
        int need = Need(lvlNow);
        // The refund is what the point cost; the total never passes the experience cap.
        expNow = (uint)Math.Min((ulong)MaxExp, (ulong)expNow + (ulong)Math.Max(0, need));
        Refresh(r);
        return true;
    }

    /// <summary>Writes the pending values into the save image and the player's working abilities.</summary>
    public void Commit()
    {
        Array.Copy(abilNow, _img.pellAbil, Math.Min(6, _img.pellAbil.Length));
        _img.pellLv = lvlNow;
        _img.pellExp = expNow;
        WriteAbilities(_img);
        Array.Copy(abilNow, floor, 6);
    }

    /// <summary>
    /// The player's working abilities (in ability order) from the stored points (in save order, which swaps Logic and
    /// Charm, <see cref="Setting.StoredAbil"/>), each over 50.
    /// </summary>
    public static void WriteAbilities(SaveDataManager.SaveDataFileImage img)
    {
        ref var pc = ref Data.Chara[0];
        pc.abil ??= new List<float>();
        while (pc.abil.Count < 6) pc.abil.Add(0f);
        for (int k = 0; k < 6; k++) pc.abil[k] = Setting.AbilityOf(img.pellAbil, k);
    }

    /// <summary>The skills the player can use now (bit s), skills 2 and 3 left out.</summary>
    public static int UsableSkills()
    {
        int bits = 0;
        for (int s = 0; s < (int)Setting.SkillList.sk_LAST; s++)
            if (s != 2 && s != 3 && Ravud.HaveSkill(0, s)) bits |= 1 << s;
        return bits;
    }

    /// <summary>The first skill usable now that is not in <paramref name="known"/>, or -1.</summary>
    public static int NextNewSkill(int known)
    {
        for (int s = 0; s < (int)Setting.SkillList.sk_LAST; s++)
        {
            if (s == 2 || s == 3 || (known & (1 << s)) != 0) continue;
            if (Ravud.HaveSkill(0, s)) return s;
        }
        return -1;
    }
}
