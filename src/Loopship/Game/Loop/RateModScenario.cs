/*
 * Prepares the cast and some fixed roles before a loop is built. The action in SetParam runs
 * SetMod for the scenario in the top byte of sce_flg, if there is one, then again with -1 for the
 * general pass, and then calls MakeLoop. SetMod recounts the free roles and picks the rule groups
 * by the player's role; the rules write to charaUseList and charaYakuList through Cast, Fix and
 * SetYaku. The helpers read _gd, _tgt and yakuNokoriList, so SetMod must have filled these first.
 */
using Loopship.Core;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Game.Loop;

/// <summary>
/// The role pre-assignment of an ordinary loop once the character events are open: before the loop is cast it
/// forces characters into the cast and fixes some of their roles, each rule keyed to one character event or loop-end
/// scene; first for certain for the scenario the planner aimed the loop at, then each rule by its own chance. Then it
/// has the store build the loop and starts the first morning, in place of the plain casting.
/// </summary>
public class RateModScenario : LoopScenario
{
    // Character ids.
    public const int Player = 0, Vesa = 1, Iko = 2, Dovan = 3, Fenna = 4, Dreth = 5, Wylo = 6, Quorl = 7, Pyrel = 8,
        Calder = 9, Ardo = 10, Miro = 11, Nirel = 12, Lunet = 13, Telv = 14;

    /// <summary>
    /// These numbers index yakuNum and yakuNokoriList and are cast straight to the role enum, so
    /// they must keep the enum's values.
    /// </summary>
    private const int Uranai = 1, Reibai = 2, Kari = 3, Lover = 4, Murabito = 5, Kyojin = 6, Ravud_ = 7, Fox = 8;

    /// <summary>The remaining count of each role in the pass running (role counts less the roles fixed already).</summary>
    public readonly int[] yakuNokoriList = new int[9];

    public override void SetParam(int _id)
    {
        Header(_id, priority: -100, absolute: true, reduceHarapeko: 1f, canOpenByState: States(GameData.gs_PreStart),
            canOpenByAllFlg: GameData.saf_EventsOpen,
            canNotOpenBySceFlg: GameData.sf_TutorialLoop | GameData.sf_LoopOwned | GameData.sf_EventRunning,
            openSceOnFlg: sof_Open, shouldCloseByState: 0xFFFFFFF800000010UL);
        Act(States(GameData.gs_PreStart), needs: af_First, forbids: AllButFirst, sets: af_Done, clears: af_First, priority: 10,
            needSelect: -1, forceForward: true, name: "ループ作成後", select: PowerOne,
            doIt: (ref GameData.scenarioData sd, ref GameData.actionData _) =>
            {
                var gd = Data.gd;
                // The aimed scenario's number sits in the top eight bits: a top byte of 0x66 aims
                // at 102, and 0 means no aim.
                int aim = (int)(gd.baseData.sce_flg >> 56);
                if (aim != 0) SetMod(gd, aim);
                // Runs after the aimed pass so that the aimed scenario has first claim on seats
                // and roles; the rules here see what it took.
                SetMod(gd, -1);
                // Has to follow both passes, since the choices they wrote are meant for the loop
                // built here.
                gd.MakeLoop();
                gd.setAllBias = true;
                gd.makeRate = true;
                gd.clearKouho = true;
                gd.forwardNext = true;
                gd.SetState(GameData.gs_Morning, ref sd);
            },
            finAtHere: GoOn);
    }

    // ---- one pass --------------------------------------------------------------------------------------------

    private GameData _gd = null!;
    private int _tgt;

    /// <summary>
    /// One pass: the aimed one for scenario <paramref name="tgtScenario"/> (its rules fire whenever their conditions
    /// hold, and its aimed case runs), or the general one for -1 (each rule by its chance).
    /// </summary>
    public void SetMod(GameData gd, int tgtScenario)
    {
        _gd = gd;
        _tgt = tgtScenario;
        var img = gd.baseData;
        // Refilled on each pass and then reduced by the roles already fixed. With two Kelmirs in
        // yakuNum and one fixed by the aimed pass, the general pass starts with one.
        for (int r = 0; r < 9; r++) yakuNokoriList[r] = r < img.yakuNum.Length ? img.yakuNum[r] : 0;
        for (int c = 0; c < Data.CharaNum && c < gd.charaYakuList.Count; c++)
        {
            int r = (int)gd.charaYakuList[c];
            if ((uint)r < 9u && r != 0) yakuNokoriList[r]--;
        }
        int p = PlayerRole;
        // A player role of 0, when none is fixed yet, also lands in GroupA. A Kyojin player gets
        // just Miro's rule from these three, and a Fox player none of them and no RuleD either,
        // which leaves GroupE.
        if (p <= 5) GroupA();
        else if (p == Ravud_) GroupB();
        else if (p == Kyojin) MiroKelmir();
        if (p != Fox) RuleD();
        GroupE();
        // Rules and aimed cases share no scenario number, so in an aimed pass at most one of the
        // two does anything.
        if (tgtScenario > 0) Aimed(tgtScenario, p);
    }

    private int PlayerRole => _gd.charaYakuList.Count > 0 ? (int)_gd.charaYakuList[0] : 0;

    /// <summary>The free seats: the loop's people less the characters to be cast.</summary>
    private int Free => _gd.baseData.totalNum - _gd.charaUseList.Count;

    /// <summary>The rule for scenario <paramref name="sid"/> takes part and fires: aimed at it, or by its chance.</summary>
    private bool Fires(int sid, float chance)
    {
        // An aimed pass ignores the chance and draws no random number; the other conditions of the
        // rule still have to hold.
        if (_tgt > 0) return _tgt == sid;
        return Util.GetRandF() < chance;
    }

    /// <summary>
    /// Stands first in each rule, so that an aimed pass skips the rules of other scenarios before
    /// testing them.
    /// </summary>
    private bool InPass(int sid) => _tgt <= 0 || _tgt == sid;
    private bool Aiming => _tgt > 0;

    private bool Note(int cid, int bit)
    {
        // Missing data or an id outside the array reads as a bit that is not set, so a rule asking
        // for !Note can still pass.
        var words = _gd.baseData.s_chara_all_flg;
        return words != null && (uint)cid < (uint)words.Length && (words[cid] & (1UL << bit)) != 0;
    }

    private bool Story(int bit) => (_gd.baseData.sce_all_flg & (1UL << bit)) != 0;

    private int Res(int cid)
    {
        var bytes = _gd.baseData.s_chara_resource;
        // Missing data reads as 0, which fails each Res threshold in the rules.
        return bytes != null && (uint)cid < (uint)bytes.Length ? bytes[cid] : 0;
    }

    private bool Uncast(params int[] ids)
    {
        // One id already cast is enough to fail. This keeps two rules from adding the same
        // character, since Cast itself does not look for duplicates.
        foreach (int id in ids) if (_gd.charaUseList.Contains(id)) return false;
        return true;
    }

    private int Left(int r) => yakuNokoriList[r];
    private Y Role(int cid) => cid < _gd.charaYakuList.Count ? _gd.charaYakuList[cid] : Y.y_Unknown;
    /// <summary>
    /// The loop's full number of Kelmirs, not what is left; the rules test Left(Ravud_) separately.
    /// </summary>
    private int KelmirNum => _gd.baseData.yakuNum[Ravud_];

    private void Cast(params int[] ids)
    {
        foreach (int id in ids) _gd.charaUseList.Add(id);
    }

    private void Fix(int cid, int r)
    {
        // Does not check that the role is still free: the callers test Left first, otherwise the
        // count would go below zero.
        _gd.charaYakuList[cid] = (Y)r;
        yakuNokoriList[r]--;
    }

    private void CastFix(int cid, int r)
    {
        Cast(cid);
        Fix(cid, r);
    }

    /// <summary>
    /// Fixes the role of <paramref name="cid"/>: -1 a human-side role drawn, -2 the AC adherent or a Kelmir, -3 the bug
    /// side, 1 to 8 that role; only while one of the role remains. A fixed character is appended to the cast (Miro
    /// never: Miro is always cast).
    /// </summary>
    public void SetYaku(GameData gd, int cid, int type)
    {
        // Callable from outside a pass, so it sets _gd itself; the role counts are still those of
        // the last SetMod.
        _gd = gd;
        float x = Util.GetRandF();
        // One draw runs through rising limits, and a role with none left passes its share to the
        // next. For -1 the shares are 12% Reibai, 20% Lover, 12% Kari, 12% Uranai and 44% for
        // First, which starts with Murabito. With x = 0.2 and no Lover left, Kari is tried next.
        int r = type switch
        {
            -1 => x < 0.12f && Left(Reibai) > 0 ? Reibai
                : x < 0.32f && Left(Lover) > 0 ? Lover
                : x < 0.44f && Left(Kari) > 0 ? Kari
                : x < 0.56f && Left(Uranai) > 0 ? Uranai
                : First(Murabito, Reibai, Lover, Kari, Uranai),
            -2 => x < 0.25f && Left(Kyojin) > 0 ? Kyojin : First(Ravud_, Kyojin),
            -3 => x < 0.15f && Left(Fox) > 0 ? Fox : x < 0.25f && Left(Kyojin) > 0 ? Kyojin : First(Ravud_, Fox, Kyojin),
            >= 1 and <= 8 => Left(type) > 0 ? type : 0,
            _ => 0,
        };
        // With no fitting role left the character is not cast either, so Human, BugSide and Give
        // may change nothing at all.
        if (r == 0) return;
        if (cid != Miro) gd.charaUseList.Add(cid);
        gd.charaYakuList[cid] = (Y)r;
        yakuNokoriList[r]--;
    }

    private int First(params int[] roles)
    {
        // The order of the arguments is the order of preference; 0 means that none of them is
        // left.
        foreach (int r in roles) if (Left(r) > 0) return r;
        return 0;
    }

    private void Human(int cid) => SetYaku(_gd, cid, -1);
    private void BugSide(int cid) => SetYaku(_gd, cid, -3);
    private void Give(int cid, int r) => SetYaku(_gd, cid, r);

    // ---- the rules ---------------------------------------------------------------------------------------------

    private void GroupA()
    {
        var img = _gd.baseData;
        int loop = img.loop;
        // The role is drawn without a fallback: c = 0.5 means Lover, and if no Lover is left
        // Miro's role stays as it was.
        if (InPass(102) && !Note(Miro, 1) && Fires(102, 0.6f))
        {
            float c = Util.GetRandF();
            int r = c < 0.45f ? Murabito : c < 0.55f ? Lover : c < 0.7f ? Kari : c < 0.85f ? Uranai : Reibai;
            if (Left(r) > 0) Fix(Miro, r);
        }
        // Free must exceed the number of characters cast by at least two, here four seats for two
        // people. The other rules that cast keep the same margin, so two seats remain for the rest
        // of the cast.
        if (InPass(54) && !Note(Iko, 1) && Uncast(Iko, Quorl) && Free > 3 && Left(Ravud_) > 0 && Left(Murabito) > 0
            && Fires(54, 0.4f))
        {
            CastFix(Iko, Ravud_);
            CastFix(Quorl, Murabito);
        }
        // Asks that Vesa's note 2 is unset, while the rule for 83 below needs it set, so one state
        // cannot meet both.
        if (InPass(80) && !Note(Vesa, 2) && KelmirNum > 1 && img.totalNum > 6 && Uncast(Vesa) && Free > 2
            && Left(Ravud_) > 0 && Res(Vesa) > 89 && Fires(80, 0.4f))
            CastFix(Vesa, Ravud_);
        if (InPass(83) && !Story(39) && loop > 39 && Note(Vesa, 2) && KelmirNum > 1 && Uncast(Vesa) && Free > 2
            && Left(Ravud_) > 0 && Res(Vesa) > 101 && Fires(83, 0.3f))
            CastFix(Vesa, Ravud_);
        if (InPass(36) && !Note(Wylo, 1) && Note(Wylo, 32) && loop <= 39 && Uncast(Wylo) && Free > 2 && Left(Ravud_) > 0
            && Fires(36, 0.35f))
            CastFix(Wylo, Ravud_);
        if (InPass(114) && !Story(36) && Note(Telv, 3) && Note(Ardo, 4) && Note(Ardo, 2) && Uncast(Telv, Ardo) && Free > 3
            && Left(Ravud_) > 0 && Fires(114, 0.3f))
        {
            CastFix(Telv, Ravud_);
            Cast(Ardo);
            // With both roles left, Ardo becomes Kyojin in 35% of cases and Kelmir in 15% of the
            // remaining 65%, about 10%. Telv has already taken one Kelmir, so the second branch
            // needs another. Otherwise Ardo is cast with the role open.
            if (Left(Kyojin) > 0 && Util.GetRandF() < 0.35f) Fix(Ardo, Kyojin);
            else if (Left(Ravud_) > 0 && Util.GetRandF() < 0.15f) Fix(Ardo, Ravud_);
            if (Role(Miro) == Y.y_Unknown) Human(Miro);
        }
        if (InPass(78) && !Note(Pyrel, 5) && Note(Pyrel, 4) && Note(Lunet, 2) && Note(Miro, 1) && loop > 59
            && Res(Lunet) > 101 && Res(Pyrel) > 50 && Uncast(Fenna, Dreth, Quorl, Ardo, Pyrel, Lunet) && Free > 7
            && Left(Ravud_) > 0 && Left(Murabito) > 0 && Fires(78, 0.3f))
        {
            CastFix(Lunet, Ravud_);
            Cast(Dreth, Quorl, Pyrel);
            // Fenna and Ardo join through a drawn human-side role, so each stays out if none is
            // left; the three above are cast with their roles open.
            Human(Fenna);
            Human(Ardo);
        }
        if (InPass(119) && !Story(34) && img.totalNum > 8 && Story(33) && Uncast(Dovan, Calder) && Free > 3
            && Left(Fox) > 0 && Res(Dovan) > 130 && Res(Calder) > 89 && Fires(119, 0.4f))
        {
            CastFix(Dovan, Fox);
            Cast(Calder);
        }
        if (InPass(87) && !Note(Calder, 3) && Story(28) && loop > 39 && KelmirNum > 1 && Note(Calder, 1) && Uncast(Calder)
            && Free > 2 && Left(Ravud_) > 0 && Res(Calder) > 152 && Res(Miro) > 101 && Fires(87, 0.4f))
        {
            CastFix(Calder, Ravud_);
            // Miro gets the role in 70% of cases, and not if an earlier rule has fixed one.
            if (Left(Murabito) > 0 && Role(Miro) == Y.y_Unknown && Util.GetRandF() < 0.7f) Fix(Miro, Murabito);
        }
        if (InPass(121) && !Note(Iko, 3) && Note(Iko, 1) && Uncast(Iko) && Free > 2 && Left(Ravud_) > 0
            && Left(Murabito) > 0 && Res(Iko) > 63)
        {
            // This rule has its own chances in place of Fires: 50% for Murabito if the player has
            // the skill note, otherwise 40% for Kelmir. Aiming makes either branch certain.
            float r = Util.GetRandF();
            if (Note(Player, (int)Setting.SkillList.sk_Perform_Help))
            {
                if (r < 0.5f || Aiming) CastFix(Iko, Murabito);
            }
            else if (r < 0.4f || Aiming) CastFix(Iko, Ravud_);
        }
    }

    private void MiroKelmir()
    {
        // The Kelmir side of scenario 102, for Kyojin and Kelmir players. Unlike the version in
        // GroupA it leaves a role that is already fixed alone.
        if (InPass(102) && !Note(Miro, 1) && Left(Ravud_) > 0 && Role(Miro) == Y.y_Unknown && Fires(102, 0.4f))
            Fix(Miro, Ravud_);
    }

    private void GroupB()
    {
        var img = _gd.baseData;
        int loop = img.loop;
        MiroKelmir();
        // The stored ability points are divided in floating point: above 14.5 points, not from 50.
        float charmPoints = img.pellAbil != null && img.pellAbil.Length > 3 ? img.pellAbil[3] / 50f : 0f;
        // Three ways in: Wylo's note, a loop above 39, or enough points from loop 25 on.
        if (InPass(60) && (Note(Wylo, 1) || loop > 39 || (charmPoints > 0.29f && loop > 24))
            && !Note(Player, (int)Setting.SkillList.sk_Perform_Kyoryoku) && Uncast(Wylo) && Free > 2 && Left(Ravud_) > 0
            && Fires(60, 0.4f))
            CastFix(Wylo, Ravud_);
        if (InPass(133) && !Note(Iko, 1) && loop > 24 && Uncast(Iko, Dovan, Quorl) && Free > 4 && Left(Ravud_) > 0
            && Res(Iko) > 89 && Res(Quorl) > 50 && Fires(133, 0.75f))
        {
            CastFix(Iko, Ravud_);
            // Quorl is cast only if a human-side role is left, while Dovan joins in either case.
            Human(Quorl);
            Cast(Dovan);
        }
        if (InPass(73) && Note(Miro, 1) && !Story(28) && Res(Lunet) > 102 && Uncast(Lunet) && Free > 2 && Left(Ravud_) > 0
            && Fires(73, 0.6f))
            CastFix(Lunet, Ravud_);
        // If the rule for 73 has just cast Lunet, Uncast fails here, so Lunet is not added twice.
        if (InPass(74) && !Note(Lunet, 2) && Note(Lunet, 1) && Res(Lunet) > 102 && Uncast(Lunet, Nirel) && Free > 3
            && Left(Ravud_) > 0 && Left(Murabito) > 0 && Res(Nirel) > 50 && Fires(74, 0.6f))
        {
            CastFix(Lunet, Ravud_);
            Cast(Nirel);
            // In the other half of cases Nirel is in the cast with the role still open.
            if (Util.GetRandF() < 0.5f) Fix(Nirel, Murabito);
        }
        if (InPass(79) && !Note(Pyrel, 6) && Note(Pyrel, 3) && Note(Pyrel, 4) && Res(Pyrel) > 89 && KelmirNum > 2 && loop > 59
            && Uncast(Pyrel) && Free > 2 && Left(Ravud_) > 0 && Fires(79, 0.6f))
            CastFix(Pyrel, Ravud_);
    }

    private void RuleD()
    {
        if (InPass(99) && !Note(Nirel, 5) && Story(23) && _gd.baseData.loop > 39 && Uncast(Nirel, Dreth, Fenna, Telv)
            && Free > 5 && Left(Fox) > 0 && Left(Murabito) > 0 && Res(Nirel) > 101 && Res(Dreth) > 50 && Fires(99, 0.2f))
        {
            // Takes a Fox, which is why SetMod skips this rule when the player is the Fox.
            CastFix(Nirel, Fox);
            CastFix(Dreth, Murabito);
            Cast(Fenna, Telv);
        }
    }

    private void GroupE()
    {
        int loop = _gd.baseData.loop;
        // Needs both Uranai and Reibai free, because the draw for the second character may fall on
        // either and Fix does not check.
        if (InPass(96) && !Note(Dreth, 4) && Note(Calder, 4) && Uncast(Dreth, Quorl, Ardo) && Free > 4 && Left(Ravud_) > 0
            && Left(Uranai) > 0 && Left(Reibai) > 0 && Res(Dreth) > 76 && Res(Ardo) > 76 && Fires(96, 0.15f))
        {
            Cast(Dreth, Quorl, Ardo);
            bool drethKelmir = Util.GetRandF() < 0.4f;
            // Dreth is the Kelmir in 40% of cases and Ardo in 60%; the other one gets Uranai or
            // Reibai at even odds, and Quorl's role stays open.
            int kelmir = drethKelmir ? Dreth : Ardo, other = drethKelmir ? Ardo : Dreth;
            Fix(kelmir, Ravud_);
            Fix(other, Util.GetRandF() < 0.5f ? Uranai : Reibai);
        }
        bool calderNotes = Note(Calder, 1) && Note(Calder, 2);
        // Before loop 30 both of Vesa's notes and story bit 31 are needed; from loop 30 on, note 1
        // or the story bit is enough.
        bool vesaWay = (Note(Vesa, 1) && Note(Vesa, 2) && Story(31)) || (loop > 29 && (Note(Vesa, 1) || Story(31)));
        if (InPass(86) && !calderNotes && vesaWay && Uncast(Vesa, Quorl, Calder) && Free > 4 && Left(Ravud_) > 0
            && Res(Vesa) > 101 && Res(Calder) > 130 && Fires(86, 0.3f))
        {
            Cast(Vesa, Quorl, Calder);
            Fix(Quorl, Ravud_);
        }
    }

    /// <summary>The aimed cases: only in the pass aimed at their scenario; their casts test no free seat.</summary>
    private void Aimed(int aim, int p)
    {
        // A number without a case does nothing. The general pass comes afterwards and leaves the
        // people cast here alone through its Uncast tests.
        switch (aim)
        {
            case 33 or 118: Human(Dovan); break;
            case 41: Human(Pyrel); break;
            case 45: Human(Ardo); Human(Quorl); Cast(Pyrel); break;
            case 49: Human(Nirel); break;
            case 53: Human(Vesa); break;
            case 61: Cast(Wylo, Pyrel); break;
            // The player's role decides: for a Kyojin or Kelmir player Wylo is drawn human-side,
            // otherwise from the bug side.
            case 62: if (p is Kyojin or Ravud_) Human(Wylo); else BugSide(Wylo); break;
            case 63: Cast(Dreth, Wylo); break;
            case 64: Cast(Iko, Dovan); break;
            case 66: Cast(Dovan); break;
            case 67: Cast(Dovan, Iko); break;
            case 71: Cast(Quorl, Nirel, Lunet); break;
            case 75: Human(Pyrel); Cast(Dovan); break;
            case 76: Cast(Pyrel); break;
            case 81:
                // If the draw fails or no Kari is left, Vesa falls back to a drawn human-side
                // role.
                if (Util.GetRandF() < 0.4f && Left(Kari) > 0) Give(Vesa, Kari);
                else Human(Vesa);
                Cast(Pyrel);
                break;
            case 88: Cast(Calder); break;
            case 90: Cast(Dovan); Human(Quorl); Give(Iko, Ravud_); break;
            case 91: Human(Quorl); Human(Fenna); Human(Pyrel); Cast(Dovan); break;
            case 92: if (Data.Chara[0].sex == 1) Human(Quorl); else Cast(Quorl); break;
            case 94: Cast(Dreth); break;
            case 95: Cast(Dovan, Lunet); Human(Dreth); break;
            case 97: Cast(Fenna); Human(Dreth); break;
            case 98: Human(Nirel); Cast(Dovan); break;
            case 106: Human(Miro); Cast(Calder); break;
            case 107: Cast(Nirel, Telv); break;
            case 108:
                Human(Telv);
                // One of the pair goes to the bug side and the other to the human side, at even
                // odds. The bug side is served first, which leaves the human roles untouched for
                // the second unless none of its own are free.
                if (Util.GetRandF() < 0.5f) { BugSide(Ardo); Human(Calder); }
                else { BugSide(Calder); Human(Ardo); }
                Cast(Iko, Quorl);
                break;
            case 110: Cast(Vesa, Iko, Ardo); break;
            case 111:
                if (Util.GetRandF() < 0.5f) { Give(Ardo, Ravud_); Human(Fenna); }
                else { Give(Fenna, Ravud_); Human(Ardo); }
                break;
            case 113: Cast(Telv, Ardo); break;
            case 115:
                Cast(Ardo, Telv);
                // Missing flags count as 0, so Miro's role is then left open.
                if (((_gd.baseData.sce_ind_flg?[115] ?? 0) & 0x400) != 0) Human(Miro);
                break;
            case 116:
                {
                    float d = Util.GetRandF();
                    // Up to 0.3 gives Lover and up to 0.45 Kari, otherwise Murabito; the later
                    // branches take what is left. With d = 0.4 and no Kari, Dreth becomes
                    // Murabito, or Lover if there is none of those either.
                    int r = d <= 0.3f && Left(Lover) >= 1 ? Lover
                        : d <= 0.45f && Left(Kari) > 0 ? Kari
                        : Left(Murabito) >= 1 ? Murabito
                        : Left(Lover) > 0 ? Lover
                        : Left(Kari) > 0 ? Kari : 0;
                    if (r != 0) Give(Dreth, r);
                    Human(Fenna);
                    break;
                }
            case 122: Cast(Fenna); break;
            case 124:
                {
                    float d = Util.GetRandF();
                    // Kari is tried twice: first by the 40% draw, then as the last resort once
                    // Murabito has run out.
                    int r = d <= 0.4f && Left(Kari) > 0 ? Kari : Left(Murabito) > 0 ? Murabito : Left(Kari) > 0 ? Kari : 0;
                    if (r != 0) Give(Fenna, r);
                    Human(Miro);
                    Cast(Ardo, Quorl, Calder);
                    break;
                }
            case 125: Cast(Quorl); Human(Iko); break;
            case 127:
                {
                    Cast(Calder, Dreth, Fenna, Lunet, Dovan);
                    float d = Util.GetRandF();
                    int r = d <= 0.3f && Left(Lover) >= 1 ? Lover
                        : d <= 0.45f && Left(Kari) >= 1 ? Kari
                        : Left(Murabito) > 0 ? Murabito
                        : Left(Lover) > 0 ? Lover
                        : Left(Kari) >= 1 ? Kari : 0;
                    // Give fixes Miro's role without adding Miro to the cast list, so this case
                    // fills five seats there, not six.
                    if (r != 0) Give(Miro, r);
                    break;
                }
        }
    }
}
