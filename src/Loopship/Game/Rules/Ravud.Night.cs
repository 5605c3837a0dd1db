/*
 * Turns the three choices of a night (uranau, osou, mamoru) into deaths, private knowledge and
 * trust. NextDay settles the scan first, because a scanned yFox is already gone when the attack is
 * weighed, and the number removed then decides what the others may conclude. A conclusion goes
 * into a person's i_knowTable when it rests on that person's own view and into g.knowTable when it
 * holds for everybody, while possibilities are read from i_rateTbl through GetRate. RecalAllTrust
 * takes over once the day count has advanced.
 */
using Loopship.Core;
using Loopship.Game.State;

namespace Loopship.Game.Rules;

// Night resolution: the scan, the attack and the protection, what everybody learns from them, the doctor's
// check, the morning reporters, the player's survival experience, and the step into the next morning.
public static partial class Ravud
{
    private const int gsMorning = 4;

    /// <summary>Whether nobody awake may hold <paramref name="yaku"/> in the private view of <paramref name="w"/>.</summary>
    private static bool NoAwakeMayHold(int w, int yaku)
    {
        // GetRate gives 0 for a role that was not dealt (yMurabito apart), so the answer is then
        // true, as it is when nobody is awake.
        var ch = mydata.chara;
        int n = N;
        var tbl = ch[w].i_rateTbl;
        for (int q = 0; q < n; q++)
            if (ch[q].doa == doaSeizon && GetRate(q, tbl, yaku) > 0) return false;
        return true;
    }

    private static void AllNotAwakeAreNot(int yaku, List<ushort> tbl)
    {
        var ch = mydata.chara;
        int n = N;
        for (int x = 0; x < n; x++)
            if (ch[x].doa != doaSeizon) IsNotY(yaku, x, tbl);
    }

    /// <summary>
    /// The sum is made in ulong so that a nearly full counter stops at the top: 4294967290 + 15
    /// gives 4294967295 and does not wrap to 9.
    /// </summary>
    private static void AddExp(GameData g, uint v) => g.baseData.gainExp = (uint)Math.Min((ulong)g.baseData.gainExp + v, uint.MaxValue);

    private static void SetKnown(GameData.character c, int seat, Setting.Yakuwari role)
    {
        if ((uint)seat < (uint)c.knowledge.Count) c.knowledge[seat] = role;
    }

    /// <summary>Resolves the night just chosen (scan, attack, protection) and moves the game to the next morning.</summary>
    public static void NextDay(GameData gamedata)
    {
        // Set before anything else, since NoAwakeMayHold, AllNotAwakeAreNot and GetRate read
        // mydata and not the argument.
        mydata = gamedata;
        var g = gamedata;
        var bd = g.baseData;
        var ch = g.chara;
        int n = N;
        int dayIdx = bd.day - 1;
        // The day is stored zero-based: on day 3 the deaths of this night are written as 2. The
        // clamp keeps the byte at 254 or below.
        byte dayByte = (byte)Math.Clamp(dayIdx, 0, 254);

        // Step 0.
        bd.sce_flg &= ~(GameData.sf_FreeTimeSceneTaken | (1UL << 17) | (1UL << 18) | (1UL << 21) | (1UL << 24) | (1UL << 33) | (1UL << 34));
        int gSeat = -1, eSeat = -1, c1 = 0;
        for (int s = 0; s < n; s++)
        {
            var c = ch[s];
            if (gSeat < 0 && c.i_yaku == yKari) gSeat = s;
            if (eSeat < 0 && c.i_yaku == yUranai) eSeat = s;
            // Counted before anybody is removed, so a claimer of yUranai who dies tonight is still
            // included when step 3 asks whether the victim was the only one.
            if (c.doa == doaSeizon && c.p_yaku == yUranai) c1++;
        }
        int uranau = IsSeat(g.uranau) ? g.uranau : -1;
        int osou = IsSeat(g.osou) ? g.osou : -1;
        int mamoru = IsSeat(g.mamoru) ? g.mamoru : -1;
        bool bugScanned = false;

        // Step 1: the scan.
        if (eSeat >= 0 && uranau >= 0)
        {
            int sc = uranau;
            var e = ch[eSeat];
            var cs = ch[sc];
            if (cs.i_yaku == yRavud)
            {
                IsY(yRavud, sc, e.i_knowTable);
                SetKnown(e, sc, Setting.Yakuwari.y_Ravud);
                MarkLast(e.yaku_rireki, dayIdx, 0x10);
                g.ChangeInsideTrust(eSeat, sc, cs.p_yaku == yRavud ? 1f : -1f);
            }
            else
            {
                IsNotY(yRavud, sc, e.i_knowTable);
                if (cs.i_yaku == yFox)
                {
                    cs.doa = doaKamare;
                    if (sc < bd.deadList.Length) bd.deadList[sc] = dayByte;
                    IsNotY(yRavud, sc, g.knowTable);
                    if (eSeat == 0) AddExp(g, 50);
                    // Protection does not stop a death by scan, so losing the person it guarded
                    // tells the yKari seat what that person was.
                    if (mamoru == sc && gSeat >= 0)
                    {
                        IsY(yFox, sc, ch[gSeat].i_knowTable);
                        g.ChangeInsideTrust(gSeat, sc, cs.p_yaku == yFox ? 1f : -1f);
                    }
                    // Attackers who chose somebody else know that this death is not theirs, so a
                    // scan must have caused it. Had they chosen the same person, they could not
                    // tell the two causes apart.
                    if (sc != osou)
                    {
                        for (int k = 0; k < n; k++)
                        {
                            var ck = ch[k];
                            if (ck.doa != doaSeizon || ck.i_yaku != yRavud) continue;
                            IsY(yFox, sc, ck.i_knowTable);
                            SetKnown(ck, sc, Setting.Yakuwari.y_Fox);
                            g.ChangeInsideTrust(k, sc, cs.p_yaku == yFox ? 1f : -1f);
                        }
                    }
                    bugScanned = true;
                }
                // Also reached for a scanned yFox. The result clears the person of yRavud, so
                // trust rises by 0.6, unless the person publicly claims yRavud and is thereby
                // shown to lie.
                g.ChangeInsideTrust(eSeat, sc, cs.p_yaku == yRavud ? -1f : 0.6f);
            }
        }

        // Step 2: the attack.
        int deaths;
        int removed = -1; // the one person removed, for step 3
        bool twoRemoved = false;
        // A scanned yFox who is also the target is already gone, so the attack is skipped and the
        // one death is booked below as the scan's.
        if (osou >= 0 && !(bugScanned && osou == uranau))
        {
            int a = osou;
            var ca = ch[a];
            if (a != mamoru && ca.i_yaku != yFox)
            {
                ca.doa = doaKamare;
                if (a < bd.deadList.Length) bd.deadList[a] = dayByte;
                IsNotY(yRavud, a, g.knowTable);
                // A scan removes only the person scanned, so the yUranai seat knows that a death
                // elsewhere came from the attack, which a yFox survives.
                if (eSeat >= 0 && uranau >= 0 && uranau != a) IsNotY(yFox, a, ch[eSeat].i_knowTable);
                // Two deaths in one night mean that the scan took one of them, so the yFox is
                // among the two. They also prove that a scan took place, so nobody who was gone
                // before tonight can be the yUranai.
                if (bugScanned)
                {
                    for (int p = 0; p < n; p++)
                    {
                        if (p < bd.deadList.Length && bd.deadList[p] == dayByte) continue;
                        IsNotY(yFox, p, g.knowTable);
                        if (ch[p].doa != doaSeizon) IsNotY(yUranai, p, g.knowTable);
                    }
                    twoRemoved = true;
                }
                else removed = a;
            }
            else
            {
                for (int k = 0; k < n; k++)
                {
                    var ck = ch[k];
                    if (ck.doa != doaSeizon || ck.i_yaku != yRavud) continue;
                    bool noGuardian;
                    // With the yFox removed by the scan, or the target unable to be it in this
                    // view, only protection explains the failed attack. The yKari must then still
                    // be awake, which rules out everybody who is not.
                    if (bugScanned || !(GetRate(a, ck.i_rateTbl, yFox) > 0))
                    {
                        AllNotAwakeAreNot(yKari, ck.i_knowTable);
                        noGuardian = false;
                    }
                    else noGuardian = g.yakuAlivableNum[yKari] == 0 || NoAwakeMayHold(k, yKari);

                    if (ca.p_yaku == yFox) g.ChangeInsideTrust(k, a, 1f);
                    else if (noGuardian)
                    {
                        // This view leaves no protector, so the failed attack proves that the
                        // target is the yFox.
                        g.ChangeInsideTrust(k, a, -1f);
                        g.ChangeFriend(k, a, -1f, true);
                        IsY(yFox, a, ck.i_knowTable);
                        SetKnown(ck, a, Setting.Yakuwari.y_Fox);
                    }
                    else if (GetRate(a, ck.i_rateTbl, yFox) > 0)
                    {
                        g.ChangeInsideTrust(k, a, -0.5f);
                        g.ChangeFriend(k, a, -0.5f, true);
                    }
                    IsNotY(yKari, a, ck.i_knowTable);
                }

                if (a == mamoru && gSeat >= 0)
                {
                    var cg = ch[gSeat];
                    MarkLast(cg.yaku_rireki, dayIdx, 0x10);
                    if (gSeat == 0) AddExp(g, 50);
                    if (!bugScanned)
                    {
                        bool bugPossible = false;
                        if (g.yakuAlivableNum[yFox] != 0)
                            for (int q = 0; q < n && !bugPossible; q++)
                                if (ch[q].doa == doaSeizon && GetRate(q, cg.i_rateTbl, yFox) > 0) bugPossible = true;
                        // While an awake person may still be the yFox, the attack may have failed
                        // there instead, so trust rises only by 0.4. Otherwise the protection must
                        // have worked, which proves that the target is not yRavud.
                        if (bugPossible)
                        {
                            g.ChangeInsideTrust(gSeat, a, 0.4f);
                            g.ChangeFriend(gSeat, a, 0.5f, false);
                        }
                        else
                        {
                            IsNotY(yRavud, a, cg.i_knowTable);
                            g.ChangeInsideTrust(gSeat, a, ca.p_yaku == yRavud ? -1f : 0.6f);
                            g.ChangeFriend(gSeat, a, 0.75f, false);
                        }
                    }
                }
                if (bugScanned) removed = uranau;
            }
        }
        else if (bugScanned) removed = uranau;

        if (twoRemoved) deaths = 2;
        else if (removed >= 0)
        {
            // Step 3: one person removed; the death says it was not the bug, unless it may have been a scan.
            var cd = ch[removed];
            // The shared table is used when a scan death is ruled out: no yFox or no yUranai may
            // be left, or the victim was the only awake claimer of yUranai. Otherwise w excludes
            // yFox only if its own view has no awake candidate for yKari or for yUranai.
            if (g.yakuAlivableNum[yFox] != 0 && g.yakuAlivableNum[yUranai] != 0 && !(c1 == 1 && cd.p_yaku == yUranai))
            {
                for (int w = 0; w < n; w++)
                    if (NoAwakeMayHold(w, yKari) || NoAwakeMayHold(w, yUranai)) IsNotY(yFox, removed, ch[w].i_knowTable);
            }
            else IsNotY(yFox, removed, g.knowTable);
            deaths = 1;
        }
        else
        {
            // Step 4: nobody removed.
            deaths = 0;
            // Without a death, the attack met either protection or the yFox. Whoever sees no awake
            // candidate for yKari must believe the second, so the yFox is still awake and nobody
            // gone can be it. The next block runs the same argument the other way round.
            if (g.yakuAlivableNum[yKari] != 0)
            {
                for (int w = 0; w < n; w++)
                    if (NoAwakeMayHold(w, yKari)) AllNotAwakeAreNot(yFox, ch[w].i_knowTable);
            }
            else AllNotAwakeAreNot(yFox, g.knowTable);
            if (g.yakuAlivableNum[yFox] != 0)
            {
                for (int w = 0; w < n; w++)
                    if (NoAwakeMayHold(w, yFox)) AllNotAwakeAreNot(yKari, ch[w].i_knowTable);
            }
            else AllNotAwakeAreNot(yKari, g.knowTable);
        }

        // Step 5: the doctor, the morning reporters and the day marks.
        g.peopleFlg[5] = 0;
        var shokei = bd.shokeiList;
        for (int w = 0; w < n; w++)
        {
            var cw = ch[w];
            bool awake = cw.doa == doaSeizon;
            if (cw.i_yaku == yReibai && awake)
            {
                var today = Day(cw.yaku_rireki, dayIdx);
                for (int j = 0; j < n; j++)
                {
                    // With day at 0, dayIdx is -1 while the clamp makes dayByte 0, so the test of
                    // dayIdx keeps entries for index 0 from matching.
                    if (j >= shokei.Length || shokei[j] != dayByte || dayIdx < 0) continue;
                    var cj = ch[j];
                    if (cj.i_yaku == yRavud)
                    {
                        IsY(yRavud, j, cw.i_knowTable);
                        SetKnown(cw, j, Setting.Yakuwari.y_Ravud);
                        // The low four bits hold the seat and 0x10 marks a yRavud: seat 3 is
                        // stored as 0x13, or as 0x03 when it is not one.
                        today?.Add((byte)(j | 0x10));
                        g.ChangeInsideTrust(w, j, cj.p_yaku == yRavud ? 1f : -1f);
                    }
                    else
                    {
                        IsNotY(yRavud, j, cw.i_knowTable);
                        today?.Add((byte)j);
                        g.ChangeInsideTrust(w, j, cj.p_yaku == yRavud ? -1f : 0.6f);
                    }
                }
            }
            if (awake && cw.p_yaku != yMurabito)
            {
                var today = Day(cw.yaku_rireki, dayIdx);
                // The entry added just above counts here, so the doctor's check must come first. A
                // claimer of yUranai is flagged even without an entry.
                if (cw.p_yaku == yUranai || (today != null && today.Count > 0)) g.peopleFlg[5] |= Bit(w);
            }
            var buf = cw.buf;
            for (int k = 0; k <= 4 && k < buf.Count; k++) buf[k] = 0;
            for (int k = 16; k <= 19 && k < buf.Count; k++) buf[k] = 0;
            // The seat read from buf[7] has its own buf[7] cleared too, so no link stays on one
            // side. Bit 34 was cleared in step 0 and now tells that seat 0 lost its link tonight.
            if (!awake && buf.Count > 7 && buf[7] != 0)
            {
                int p = g.GetZeroNum(buf[7]);
                if (p < n)
                {
                    if (p == 0) bd.sce_flg |= 1UL << 34;
                    if (ch[p].buf.Count > 7) ch[p].buf[7] = 0;
                }
                buf[7] = 0;
            }
        }

        // Step 6: the player's survival experience.
        if (n > 0 && ch[0].doa == doaSeizon && ch[0].id == 0)
        {
            var c0 = ch[0];
            bool claimed = c0.p_yaku != yMurabito;
            // With a claim, the human side gets 20, yRavud and yFox 15, and yKyojin 20, whose
            // figure without one is only 5.
            uint exp = c0.i_yaku switch
            {
                <= yMurabito => 15u + (claimed ? 5u : 0u),
                yRavud or yFox => 10u + (claimed ? 5u : 0u),
                yKyojin => 5u + (claimed ? 15u : 0u),
                _ => 0u,
            };
            AddExp(g, exp);
        }

        // Step 7.
        bd.day = (byte)Math.Min(bd.day + 1, 255);
        // Must follow the increment, because RecalAllTrust looks for deaths at day minus 2. Day 3
        // wrote index 2, the count is now 4, and 4 - 2 finds index 2 again.
        RecalAllTrust(g, deaths);
        g.osou = -1;
        g.mamoru = -1;
        g.uranau = -1;
        g.makeRate = true;
        g.clearKouho = true;
        g.recalHY = true;
        g.SetState(gsMorning);
    }
}
