/*
 * Keeps the message window's names, portraits and claim marks in step with the game state, and
 * stages the cold-sleep scene and the sliding banners. The public methods mostly queue steps and
 * return 1, and the real work happens in the queued functions once DoScript reaches them.
 * FillInterface therefore reads Data.gd and the screen as they are at that later moment, while the
 * cold-sleep seats, the banner size and the one-time explanation flag are read while queuing.
 * Dialogs answer through mailbox slot 0, which WaitAnswer polls, so the steps queued behind a
 * dialog hold until the player has replied.
 */
using System.Globalization;
using System.Numerics;
using Loopship.Game.State;

namespace Loopship.Core;

/// <summary>
/// The message window's fill and clear (<see cref="SetInterface"/>, <see cref="HideInterface"/>), the cold-sleep scene
/// and the two banners. The steps find their screen by layer when they run; a missing screen, sprite or text area is
/// skipped (logged once) and the step passes.
/// </summary>
public partial class ScriptParser
{
    /// <summary>
    /// Sprite keys of the window: 300 is the name plate, 400 the listener's portrait, 410 the
    /// sprite shown instead when the listener is seat 0, and 450 the listener's claim icon. The
    /// rest are the speaker's extras, repeated in SpeakerSprites, so a new speaker sprite must go
    /// into both tables.
    /// </summary>
    private static readonly uint[] InterfaceSprites = { 300, 400, 410, 450, 500, 600, 610, 620, 630, 650, 660, 670, 680, 700 };
    /// <summary>
    /// The speaker's extras: 500 is the role badge, 600 to 630 the reported faces, 650 to 680 their
    /// verdict icons, and 700 the extra mark. FillInterface hides them for speakers without a seat;
    /// for a seated speaker it only turns sprites on, so whatever an earlier fill showed stays
    /// until something hides it.
    /// </summary>
    private static readonly uint[] SpeakerSprites = { 500, 600, 610, 620, 630, 650, 660, 670, 680, 700 };

    /// <summary>
    /// The range test is needed because C# uses only the low six bits of a 64-bit shift count:
    /// without it, bit 64 would test bit 0. Negative numbers become huge as uint and give false as
    /// well.
    /// </summary>
    private static bool Bit(ulong flags, int bit) => (uint)bit < 64u && (flags & (1UL << bit)) != 0;

    private static void Show(Screen s, uint key, bool visible)
    {
        if (s.m_spriteMap.TryGetValue(key, out var sprite)) sprite.SetVisible(visible);
    }

    /// <summary>Cuts a picture of the "interface" atlas into a sprite; true when the atlas has it and the sprite exists.</summary>
    private static bool Cut(Screen s, string picture, uint key)
        => s.m_spriteMap.ContainsKey(key) && s.ChangePackedTexture("interface", picture, key) == 1;

    /// <summary>
    /// Character 2 takes a substitute name from text group 3 while flag 32 or 31 is set; 32 is
    /// tested first and wins when both are. The caller passes the rows because the speaker (2, 3)
    /// and the listener (4, 5) use different ones. An id outside the character table gives an empty
    /// name.
    /// </summary>
    private static string SeatName(int id, ulong sceFlg, int rowBit32, int rowBit31, ResourceManager rs)
    {
        if (id == 2 && Bit(sceFlg, 32)) return rs.GetOthersText(3, rowBit32);
        if (id == 2 && Bit(sceFlg, 31)) return rs.GetOthersText(3, rowBit31);
        var chara = Data.Chara;
        return (uint)id < (uint)chara.Length ? chara[id].name ?? "" : "";
    }

    /// <summary>
    /// Only seat 0 has a colour suffix: seat 0 with id 0 and colour 3 gives "charaTelling_0_3",
    /// while seat 4 with id 7 gives "charaTelling_7". The result must match a picture name in the
    /// atlas exactly.
    /// </summary>
    private static string TellingPicture(int seat, int id, int pellColor)
        => "charaTelling_" + id.ToString(CultureInfo.InvariantCulture)
           + (seat == 0 ? "_" + pellColor.ToString(CultureInfo.InvariantCulture) : "");

    /// <summary>Fills the message window at <paramref name="depth"/> for a line of speaker <paramref name="mainChara"/>.</summary>
    public int SetInterface(uint depth, int mainChara, int targetChara, bool vRole, bool shouldLog)
    {
        AddScript(_ =>
        {
            var s = ScreenAt(depth, "SetInterface");
            if (s is not null) FillInterface(s, mainChara, targetChara, vRole, shouldLog);
            return true;
        }, _ =>
        {
            // Runs in the same frame, right after the fill, so the flag drops only once the window
            // holds the new line's data. Fills at other depths leave it alone.
            if (depth == MessageLayer && m_sb.TryGetValue(MessageLayer, out var w)) w.interfaceUpdate = false;
            return true;
        }, single: false);
        return 1;
    }

    internal void FillInterface(Screen s, int mainChara, int targetChara, bool vRole, bool shouldLog)
    {
        var gd = Data.gd;
        var img = gd?.baseData;
        // Without game data the flags read as 0, so every flag-dependent badge, name and icon
        // takes its "not set" form.
        ulong sceFlg = img?.sce_flg ?? 0, sceAll = img?.sce_all_flg ?? 0;
        int pell = img?.pellColor ?? 0;
        var rs = Rs;
        var seats = gd?.chara;

        // 1. The speaker.
        if (mainChara <= -2)
        {
            // -2 selects the "name_vosk" plate and text row 0; -3 and below select the human plate
            // and row 1.
            Cut(s, mainChara == -2 ? "name_vosk" : "name_human", 300);
            Show(s, 300, true);
            s.SetText("mainname", rs.GetOthersText(3, mainChara == -2 ? 0 : 1), false, shouldLog);
            foreach (var k in SpeakerSprites) Show(s, k, false);
            s.SetText("role", "", false, true);
        }
        else if (mainChara <= 0)
        {
            // Speakers 0 and -1 get no plate, name or role at all.
            Show(s, 300, false);
            foreach (var k in SpeakerSprites) Show(s, k, false);
            s.SetText("mainname", "", false, true);
            s.SetText("role", "", false, true);
        }
        else if (seats is not null && mainChara < seats.Count)
        {
            var c = seats[mainChara];
            var mine = seats.Count > 0 ? seats[0].knowledge : null;
            // The plate follows what seat 0 knows, not the speaker's real role. The next line
            // tests character 2 with flag 32 first, so that case keeps the human plate even when
            // seat 0 knows better.
            bool knownKelmir = mine is not null && mainChara < mine.Count && mine[mainChara] == Setting.Yakuwari.y_Ravud;
            string plate = c.id == 2 && Bit(sceFlg, 32) ? "name_human" : knownKelmir ? "name_kelmir" : "name_human";
            Cut(s, plate, 300);
            Show(s, 300, true);
            if (s.m_spriteMap.TryGetValue(300, out var p)) p.SetColorCoeff(1f, 1f, 1f, 1f);
            s.SetText("mainname", SeatName(c.id, sceFlg, 2, 3, rs), false, shouldLog);

            // Only claims 1, 2 and 4 have a badge, and each needs the flag bit of the same number
            // in sce_all_flg.
            string? badge = c.p_yaku switch
            {
                1 when Bit(sceAll, 1) => "role_engineer",
                2 when Bit(sceAll, 2) => "role_docter",
                4 when Bit(sceAll, 4) => "role_athome",
                _ => null,
            };
            // Cut stands before vRole, so the badge picture is replaced even when the role is not
            // to be shown; only its visibility depends on vRole.
            if (badge is not null && Cut(s, badge, 500) && vRole)
            {
                Show(s, 500, true);
                var names = Setting.YakushokuName;
                s.SetText("role", (uint)c.p_yaku < (uint)names.Length ? names[c.p_yaku] : "", false, true);
            }

            int slot = 0;
            if (vRole && c.reported is { Count: > 0 } reported)
            {
                int n = 0;
                for (int i = 0; i < 4 && i < reported.Count; i++)
                {
                    // The low four bits are the reported seat and bit 0x10 picks the verdict icon:
                    // 0x13 is seat 3 with icon_p_7, 0x03 is seat 3 with icon_p_5. Entry i uses
                    // sprites 600 + 10i and 650 + 10i, so the third entry fills 620 and 670.
                    byte b = reported[i];
                    int r = b & 0x0F;
                    uint face = 600 + 10 * (uint)i, verdict = 650 + 10 * (uint)i;
                    // A seat number beyond the list loses only its face; the verdict is still
                    // shown and the entry still counts towards the slot.
                    int rid = r < seats.Count ? seats[r].id : -1;
                    if (rid >= 0 && Cut(s, TellingPicture(r, rid, pell), face)) Show(s, face, true);
                    Cut(s, (b & 0x10) != 0 ? "icon_p_7" : "icon_p_5", verdict);
                    Show(s, verdict, true);
                    n++;
                }
                // The next free slot after the reports: two reports give slot 2. Four give slot 3,
                // the last there is, so the face below then replaces the fourth one.
                slot = Math.Min(n, 3);
            }
            if (vRole && c.buf is { Count: > 7 } buf && buf[7] != 0)
            {
                int q = gd!.GetZeroNum(buf[7]);
                uint face = 600 + 10 * (uint)slot;
                if (q < seats.Count && Cut(s, TellingPicture(q, seats[q].id, pell), face)) Show(s, face, true);
                if (s.m_spriteMap.TryGetValue(700, out var mark))
                {
                    // Moves the single mark sprite beside the slot's face, 66 units per slot: slot
                    // 0 gives 90, slot 2 gives 222.
                    mark.SetDisplayOffsetY(90f + 66f * slot);
                    mark.SetVisible(true);
                }
            }
        }
        else DevLog.WriteOnce("SetInterface-seat:" + mainChara, "SetInterface: no seat " + mainChara);

        // 2. The person spoken to.
        if (targetChara < 0 || seats is null || targetChara >= seats.Count)
        {
            Show(s, 400, false);
            Show(s, 410, false);
            Show(s, 450, false);
            s.SetText("targetname", "", false, true);
            return;
        }
        var t = seats[targetChara];
        if (targetChara == 0)
        {
            Show(s, 400, false);
            Show(s, 410, true);
        }
        else
        {
            Cut(s, t.id == 2 && Bit(sceFlg, 32) ? "charaIndex_14" : "charaIndex_" + t.id.ToString(CultureInfo.InvariantCulture), 400);
            Show(s, 400, true);
            Show(s, 410, false);
        }
        int claimed = t.p_yaku;
        // Claim 5 has no icon here, and claims 1, 2 and 4 stay hidden until their flag bit is set.
        // Other numbers are shown directly, so claim 3 cuts "icon_p_3".
        bool hideIcon = claimed == 5 || (claimed == 1 && !Bit(sceAll, 1)) || (claimed == 2 && !Bit(sceAll, 2))
                        || (claimed == 4 && !Bit(sceAll, 4));
        if (hideIcon) Show(s, 450, false);
        else
        {
            Cut(s, "icon_p_" + claimed.ToString(CultureInfo.InvariantCulture), 450);
            Show(s, 450, true);
        }
        s.SetText("targetname", SeatName(t.id, sceFlg, 4, 5, rs), false, true);
    }

    /// <summary>Hides the window's plate, badges, faces and marks and clears its names (and the line with <paramref name="clearText"/>).</summary>
    public int HideInterface(uint depth, bool clearText)
    {
        AddScript(_ =>
        {
            var s = ScreenAt(depth, "HideInterface");
            if (s is null) return true;
            foreach (var k in InterfaceSprites) Show(s, k, false);
            // "test" is the key of the text area holding the spoken line (the value of
            // Setting.defMessageText), not sample text.
            if (clearText) s.SetText("test", "", false, true);
            s.SetText("mainname", "", false, true);
            s.SetText("role", "", false, true);
            s.SetText("targetname", "", false, true);
            return true;
        }, Script.EndAtOnce, single: false);
        return 1;
    }

    /// <summary>The seats put into cold sleep on the current day, highest seat first.</summary>
    public static List<int> ColdSleepSeats()
    {
        var list = new List<int>();
        var img = Data.gd?.baseData;
        if (img is null || img.totalNum == 0 || img.shokeiList is null) return list;
        // An entry matches when it is one less than the current day: a stored 2 is listed on day
        // 3. The smaller of the two lengths keeps the index inside the array.
        for (int s = Math.Min(img.totalNum, img.shokeiList.Length) - 1; s >= 0; s--)
            if (img.shokeiList[s] + 1 == img.day) list.Add(s);
        return list;
    }

    /// <summary>Queues the cold-sleep scene for every person the day's vote sent to cold sleep. Returns 1.</summary>
    public int ShowColdDialogue()
    {
        foreach (int s in ColdSleepSeats())
        {
            int seat = s;
            AddScript(_ =>
            {
                RemoveScreen(CharaLayerNo);
                SetScreen(Setting.Screen.s_Chara, CharaLayerNo, true);
                SetColorScreen(seat == 0 ? 0x000B3EFFu : 0x00000000u, 15);
                if (m_sb.TryGetValue(CharaLayerNo, out var chara)) chara.SetColorCoeff(new Vector4(0.208f, 0.31f, 0.6f, 1f));
                SetColorScreen(0x000000FFu, 29);
                return true;
            }, Script.EndAtOnce, single: false);
            // Seat 0 gets no portrait; its scene differs by the colour given to layer 15 above.
            if (seat >= 1) ShowChara(seat, 3, 2, CharaLayerNo, false);
            SetClipAnim(new uint[] { CharaLayerNo }, new Vector4(250f, 120f, 540f, 306f), 0f, 1f, true, null, true);
            SetFadeScreen(new uint[] { 29 }, LineFadeLayer, 0.1f, 0, false, true, true);
            PlaySeInScript("se_gatyan", 1f);
            WaitFade(new uint[] { LineFadeLayer }, true, true);
            PlaySeInScript("se_pusyu", 1f);
            int id = CharaIdOfSeat(seat);
            string name = (uint)id < (uint)Data.Chara.Length ? Data.Chara[id].name ?? "" : "";
            // The name may be the player's own typed name: it must not open label mark-up in the dialog.
            SetDialogScreen(200, TextArea.EscapePlayerText(name) + Rs.GetOthersText(3, 6), 1, false);
            // Reading the answer empties slot 0, so the next seat's dialog needs an answer of its
            // own.
            WaitAnswer();
            SetFadeScreen(new uint[] { 15, CharaLayerNo }, LineFadeLayer, 0.1f, 5, true, true, true);
        }
        return 1;
    }

    /// <summary>A step that waits until a dialog has answered into mailbox slot 0.</summary>
    private void WaitAnswer()
        => AddScript(Script.StartAtOnce, _ => GetSelect(0) >= 0, single: true);

    /// <summary>The discussion banner: slides in from the right, stays 1.2 s, slides out to the left. Returns 1.</summary>
    public int ShowDiscussMes(string mes, uint depth)
    {
        PlaySeInScript("se_jin_09", 1f);
        QueueBanner(Setting.Screen.s_DiscussMes, mes, depth, canSkip: true);
        return 1;
    }

    /// <summary>
    /// The information banner, then once the one-time explanation (type 0) and the achievement check of the type.
    /// Returns 1.
    /// </summary>
    public int ShowInfoUpdateMes(string mes, uint depth, int type, bool withSound)
    {
        if (withSound) PlaySeInScript(type == 1 ? "se_jin_25" : "se_hikaruball_03", 1f);
        QueueBanner(Setting.Screen.s_InfoUpdateMes, mes, depth, canSkip: false);
        var img = Data.gd?.baseData;
        if (type == 0 && img is not null && !Bit(img.sce_all_flg, 19))
        {
            // Set while queuing, not when the dialog appears, so a second call before the queue
            // gets there does not queue the explanation again.
            img.sce_all_flg |= 1UL << 19;
            PlaySeInScript("se_square", 1f);
            SetDialogScreen(50400, Rs.GetOthersText(3, 7), 2, false);
            WaitAnswer();
        }
        // Queued, so the check sees the flags as they stand once the banner and any explanation
        // are over.
        AddScript(_ =>
        {
            CheckInfoTrophies(type);
            return true;
        }, Script.EndAtOnce, single: false);
        return 1;
    }

    private void CheckInfoTrophies(int type)
    {
        var glm = m_gameLogManager;
        var gd = Data.gd;
        var seats = gd?.chara;
        if (glm is null || gd?.baseData is null || seats is null) return;
        if (type == 0)
        {
            for (int s = 1; s < gd.baseData.totalNum && s < seats.Count; s++)
            {
                int id = seats[s].id;
                if ((uint)id >= (uint)Data.Chara.Length) continue;
                int n = Data.Chara[id].d_tokkiNum;
                // Builds a mask of the n lowest bits: n = 3 gives binary 111. A shift by 64 would
                // act as a shift by 0 and leave an empty mask, hence the separate case.
                ulong need = n >= 64 ? ulong.MaxValue : (1UL << n) - 1;
                if ((seats[s].allFlg & need) == need) glm.CheckTrophy(id);
            }
        }
        else if (type == 1 && seats.Count > 0)
        {
            // Bits 0 to 18, one for each debate skill; the 19 must stay equal to
            // SkillList.sk_LAST.
            const ulong skills = (1UL << 19) - 1;
            if ((seats[0].allFlg & skills) == skills) glm.CheckTrophy(Loopship.Save.GameLogManager.TROPHY_ID_ALLSKILL);
        }
    }

    private void QueueBanner(Setting.Screen kind, string mes, uint depth, bool canSkip)
    {
        float w = Rs.m_displaySize.width, h = Rs.m_displaySize.height;
        AddScript(_ =>
        {
            SetScreen(kind, depth, true);
            if (m_sb.TryGetValue(depth, out var s))
            {
                s.SetText("mes", mes ?? "", true, true);
                s.SetFadeIn(0.3f, 0);
            }
            return true;
        }, Script.EndAtOnce, single: false);
        // With a width of 1280 the banner's x goes from 1280 to 0 here and from 0 to -1280 in the
        // second slide.
        SetClipAnim(new[] { depth }, new Vector4(0f, 0f, w, h), 0.3f, 0.125f, true, new Vector4(w, 0f, w, h), canSkip);
        // The stay can be skipped for both banners; canSkip governs only the slides.
        WaitSec(1.2f, true);
        AddScript(_ =>
        {
            if (m_sb.TryGetValue(depth, out var s)) s.SetFade(0.3f, 0f, 0, 1f);
            // Passes at once when the screen is gone, finalized or has no "mes" area; otherwise
            // the queue holds here until that area is visible.
            return true;
        }, _ => !m_sb.TryGetValue(depth, out var s) || s.IsFinalized
                 || !s.m_textAreaMap.TryGetValue("mes", out var a) || a.visible, single: false);
        SetClipAnim(new[] { depth }, new Vector4(-w, 0f, w, h), 0.3f, 4f, true, new Vector4(0f, 0f, w, h), canSkip);
        RemoveScreenInScript(depth);
    }
}
