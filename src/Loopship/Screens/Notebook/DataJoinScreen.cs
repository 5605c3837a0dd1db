/*
 * Shows one crew member's profile and turns its input into a view switch or a move to another
 * screen. InitializeGlm builds the pictures and texts for the person chosen through the script's
 * select slots, then ShowDatas shows the view that state names. Pointer handlers mostly just raise
 * flags; MyUpdate reads them with keys, wheel and swipes, and performs at most one action a frame.
 * Paging doesn't rebuild in place: Page stores the next index and view in the select slots and
 * hands over to the same screen, whose InitializeGlm reads them back.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Loopship.Core;
using Loopship.Core.Platform;
using Loopship.Game.State;
using Loopship.Save;
using Loopship.Screens.LoopRoom;
using TextAlign = Loopship.Core.TextAlign;

namespace Loopship.Screens.Notebook;

/// <summary>
/// One person's profile: portrait, name, age, sex and home, then either the special notes (found ones with their
/// text, hint markers on some not found) or the ability view. The player pages through the crew list's people,
/// switches views, goes back to the list or closes the notebook.
/// </summary>
public class DataJoinScreen : RoomScreenBase
{
    /// <summary>
    /// Bits 19 and 21 of sce_all_flg. InitializeGlm tests them as a pair: the hint dialog is due
    /// while the first is set and the second is clear. This class sets just the second.
    /// </summary>
    public const ulong InfoBannerSeen = 1UL << 19;
    public const ulong ProfileHintShown = 1UL << 21;

    /// <summary>
    /// Holds seats, that is indexes into the save's chara list, not person ids. The order is that
    /// of Setting.charaIdList, and nowPeople, leftPeople and rightPeople are indexes into this
    /// list.
    /// </summary>
    public readonly List<int> idList = new();
    /// <summary>
    /// The values of state are 0 for the notes, 1 for a hint dialog about to open, 2 for waiting on
    /// its answer and 3 for the ability view. ShowDatas treats everything below 3 as the notes.
    /// </summary>
    public int nowPeople, leftPeople, rightPeople, state;
    public bool vesaKakusei;
    /// <summary>
    /// The first four are requests raised by the buttons and dropped at the end of MyUpdate. The
    /// isOpPoiner pair tells whether the pointer is over an action button or an arrow.
    /// </summary>
    public bool isBack, isClose, isLeft, isRight, isMouseEnable, isOpPoinerAction, isOpPoinerTri;

    /// <summary>
    /// _seat finds the person in the save, while _id finds the fixed data and names the pictures;
    /// the two aren't interchangeable. Both are set only when idList has someone in it.
    /// </summary>
    private int _seat, _id;
    private string _portrait = "", _talent = "";

    /// <summary>Characters a line of the home. Its column, between the portrait and the page's edge, holds six wide
    /// characters: the Japanese and Chinese homes break their own lines within that.</summary>
    public const int HomeLength = 10;

    /// <summary>Wide characters a line of the home's column holds.</summary>
    public const int HomeColumn = 6;
    /// <summary>
    /// Set once the page has handed over or closed, so that MyUpdate starts no second move while
    /// this page still gets updates.
    /// </summary>
    private bool _gone;

    private static Vector4 Dark => new(Setting.defBlack[0], Setting.defBlack[1], Setting.defBlack[2], Setting.defBlack[3]);

    private static float ByLanguage(float ja, float en, float zh) => Setting.language switch { 1 => en, 2 => zh, _ => ja };

    /// <summary>Where the notes' lines start.</summary>
    private static float NotesLeft => NotesLeftOf(Setting.language);

    /// <summary>Where the notes' lines start in a language (authoring units).</summary>
    public static float NotesLeftOf(int language) => language switch { 1 => 410f, 2 => 415f, _ => 423f };

    /// <summary>The room a note's line has on its bar in a language: from the line's start to a margin short of the
    /// bar's right end (frame pixels).</summary>
    public static float NoteRoom(int language) => (391f - NotesLeftOf(language)) * 4f / 3f + Config.InterfaceAtlasLayout.NoteBarWidth - 6f;

    /// <summary>
    /// The order matters: the list comes first, then the person, the sprites and texts, then state,
    /// and ShowDatas last, since it fills and toggles what was made before. With nobody to show, it
    /// stops after the frame and the buttons, so the player can still leave.
    /// </summary>
    public override bool InitializeGlm(ResourceManager resourceManager, ScriptParser scriptParser, GameLogManager? gameLogManager)
    {
        base.Initialize(resourceManager, scriptParser, false);
        SetActive(true);
        coverOther = true;
        mydata = StoreOf(gameLogManager);
        var gd = mydata;
        int n = Math.Min(gd.chara.Count, gd.baseData.totalNum);

        Pic("data_all", "data_window", 0, 21f, 26f);
        Pic("data_all", "data_subFrame01", 10, 47f, 80f);
        Pic("data_all", "data_subFrame02", 30, 352f, 80f);
        var prev = Pic("data_all", "data_LB", 100, 1f, 133f, hits: true);
        var next = Pic("data_all", "data_RB", 101, 913f, 133f, hits: true);
        Pic("data_join", "data_chara_name", 110, 36f, 71f);
        Pic("data_join", "data_chara_title", 500, 0f, 0f, visible: false);
        Pic("data_join", "data_chara_age", 501, 238f, 261f);
        Pic("data_join", "data_chara_sex", 502, 238f, 329f);
        Pic("data_join", "data_chara_home", 503, 238f, 397f);
        Pic("data_join", "data_chara_notes", 504, 342f, 71f);

        idList.Clear();
        foreach (int id in Setting.charaIdList)
        {
            // The cast to uint turns a negative id into a huge number, so one comparison rejects
            // both ends of the range. Such an id gives -1, which the next test drops along with
            // seat 0 and seats past n.
            int seat = (uint)id < (uint)gd.personFromId.Length ? gd.personFromId[id] : -1;
            if (seat > 0 && seat < n) idList.Add(seat);
        }
        int asked = scriptParser.GetSelect(7);
        // An index from outside the list shows the first person.
        nowPeople = asked >= 0 && asked < idList.Count ? asked : 0;
        // The neighbours wrap round. With five people, index 0 has 4 on its left and 1 on its
        // right, and index 4 has 3 and 0. A lone person is their own neighbour on both sides.
        leftPeople = nowPeople == 0 ? Math.Max(0, idList.Count - 1) : nowPeople - 1;
        rightPeople = nowPeople + 1 >= idList.Count ? 0 : nowPeople + 1;
        // The view that Page stored before handing over; it is used below, once the person is
        // known.
        int keptView = scriptParser.GetSelect(5);
        if (idList.Count == 0)
        {
            _gone = false;
            state = 0;
            Buttons(prev, next);
            return true;
        }
        _seat = idList[nowPeople];
        _id = gd.chara[_seat].id;
        Pic("interface", "charaTelling_" + gd.chara[idList[leftPeople]].id, 5100, -16f, 167f)?.SetSize(0.742f);
        Pic("interface", "charaTelling_" + gd.chara[idList[rightPeople]].id, 5200, 905f, 167f)?.SetSize(0.742f);
        // The arrows take hits themselves on desktop only; elsewhere WireArrow lays a larger hit
        // area over them.
        var up = Pic("interface", "cursor_yellow", 3100, 640f, 76f, visible: false, hits: Desktop);
        var down = Pic("interface", "cursor_yellow", 3200, 640f, 488f, visible: false, hits: Desktop);
        up?.SetRotate(90f);
        down?.SetRotate(-90f);

        ref var r = ref Data.Chara[Math.Clamp(_id, 0, Data.Chara.Length - 1)];
        Text("name", 10, 1, 30, 144f, ByLanguage(92f, 90f, 92f), TextAlign.k_text_Center, 0.65f, Dark, 4000);
        Say("name", r.name ?? "");
        Text("tokki", 10, 1, 30, 450f, ByLanguage(90f, 82f, 90f), TextAlign.k_text_Center, ByLanguage(0.65f, 0.85f, 0.65f), Dark, 4100);
        Say("tokki", ScreenText(4, 0));
        Text("tokucho", 10, 1, 30, 288f, 297f, TextAlign.k_text_Center, 0.6f, Dark, 4200);
        Say("tokucho", Setting.language == 1 && _id == 8 ? "No Data" : r.age.ToString(CultureInfo.InvariantCulture));
        Text("tokucho2", Setting.language == 1 ? 20 : 10, 1, 30, 288f, 365f, TextAlign.k_text_Center, 0.6f, Dark, 4210);
        Say("tokucho2", (uint)r.sex < (uint)Setting.SexName.Length ? Setting.SexName[r.sex] : "");
        Text("tokucho3", HomeLength, Setting.language == 1 ? 3 : 2, 24, 288f, 433f, TextAlign.k_text_Center, 0.6f, Dark, 4220);
        Say("tokucho3", r.d_place ?? "");

        ulong found = gd.chara[_seat].allFlg;
        int notes = r.d_tokkiNum;
        for (int k = 0; k < notes; k++)
        {
            // Bit k of allFlg stands for note k: a value of 5 (binary 101) means notes 0 and 2 are
            // found.
            bool got = ((found >> k) & 1) != 0;
            Pic("data_join", got ? "data_chara_notes_bar01" : "data_chara_notes_bar02", (uint)(600 + k), 391f, 138f + 51f * k);
            // A found note, or one with no entry in the type list, gets type 0 and so no marker.
            int type = !got && r.d_tokkiType is { } types && k < types.Count ? types[k] : 0;
            var mark = Pic("data_join", type == 2 ? "data_chara_notes_bar_ok" : "data_chara_notes_bar_oh", (uint)(700 + k), 709.75f,
                142.5f + 51f * k);
            // Blanked by colour rather than by visibility, because ShowDatas makes all the 700
            // sprites visible again whenever it shows the notes.
            if (type is not (1 or 2)) mark?.SetColorCoeff(Vector4.Zero);
        }
        _portrait = "data_chara_" + _id;
        Tex(_portrait, 400, 31f, 110f).Node.SiblingIndex = 7;
        Text("tokki_naiyo", Setting.language == 1 ? 60 : 22, 7, 51, NotesLeft, ByLanguage(154f, 154f, 150f),
            TextAlign.k_text_Left, 0.6f, Dark, 4300);
        // Looks at the low four bits of entry 1 alone; a count of 3 or more makes ShowDatas pick
        // the second ability text for person 1.
        vesaKakusei = Util.Count16((uint)(gd.baseData.s_chara_all_flg[1] & 0xF)) >= 3;
        _talent = DataJoinSelScreen.TalentPicture(gd, _id);
        Tex(_talent, 410, 451f, 140f).SetVisible(false);
        Text("tokki_noryoku", Setting.language == 1 ? 51 : 22, Setting.language == 1 ? 5 : 4, 30, 449f, 360f, TextAlign.k_text_Left,
            0.58f, Dark, 4800);

        // The pending hint wins over the kept view. The ability view is restored only if this
        // person has it, otherwise the notes open.
        state = (gd.baseData.sce_all_flg & (InfoBannerSeen | ProfileHintShown)) == InfoBannerSeen ? 1 : keptView == 3 && AbilityView ? 3 : 0;
        ShowDatas();
        WireArrow(up, 0);
        WireArrow(down, 1);
        Buttons(prev, next);
        isMouseEnable = false;
        return true;
    }

    /// <summary>
    /// Close and back start hidden, and MyUpdate shows them once no hint dialog is pending. The
    /// numbers 0 to 3 paired with the buttons are what EnterActionButton switches on; a button
    /// whose picture is missing is left out. Just the first two have a highlight, hence the tests
    /// for s below 2.
    /// </summary>
    private void Buttons(Sprite2dEffectArg? prev, Sprite2dEffectArg? next)
    {
        var close = Pic("interface", "action_dataClose", 5000, 839f, 13f, visible: false, hits: true);
        var back = Pic("interface", "action_back_one", 5002, 839f, 429f, visible: false, hits: true);
        if (close is not null) { SetActionButtonCursor(5050, close.Node, -1.125f, -0.75f); KeyHint(close, DataIcon); }
        if (back is not null) { SetActionButtonCursor(5052, back.Node, -1.125f, Desktop ? -0.75f : -1.125f); KeyHint(back, CancelIcon); }
        foreach (var (b, sel) in new[] { (close, 0), (back, 1), (prev, 2), (next, 3) })
        {
            if (b is null) continue;
            int s = sel;
            OnPress(b.Node, () => EnterActionButton(s));
            b.Node.PointerEnter = _ => { if (!isMouseEnable) return; isOpPoinerAction = true; if (s < 2) SetActionButtonVisible(s == 0 ? 5050u : 5052u, true); };
            b.Node.PointerExit = _ => { if (!isMouseEnable) return; isOpPoinerAction = false; if (s < 2) SetActionButtonVisible(s == 0 ? 5050u : 5052u, false); };
        }
        LRHint(prev, StatusViewIcon);
        LRHint(next, SettingViewIcon);
    }

    /// <summary>
    /// Number 0 is the up arrow, back to the notes, and 1 is the down arrow, on to the abilities,
    /// as DownYCursor expects.
    /// </summary>
    private void WireArrow(Sprite2dEffectArg? arrow, int sel)
    {
        if (arrow is null) return;
        var target = Desktop ? (SceneNode)arrow.Node : CentredHitArea("btnCursorHitEvent_" + sel, arrow, new Vector2(75f, 75f));
        OnPress(target, () => DownYCursor(sel));
        target.PointerEnter = _ => isOpPoinerTri = true;
        target.PointerExit = _ => isOpPoinerTri = false;
    }

    /// <summary>The ability view exists once one of the person's notes 0 to 7 is found.</summary>
    public bool AbilityView => idList.Count > 0 && (mydata!.chara[_seat].allFlg & 0xFF) != 0;

    /// <summary>
    /// Swaps both texts, the note bars and markers, the talent picture and the arrows to match
    /// state. Call it after each change between the notes and the abilities; it does nothing when
    /// the list is empty.
    /// </summary>
    public void ShowDatas()
    {
        if (idList.Count == 0) return;
        ref var r = ref Data.Chara[Math.Clamp(_id, 0, Data.Chara.Length - 1)];
        int notes = r.d_tokkiNum;
        if (state < 3)
        {
            var sb = new StringBuilder();
            ulong found = mydata!.chara[_seat].allFlg;
            for (int k = 0; k < notes; k++)
            {
                if (((found >> k) & 1) != 0 && r.d_tokki is { } t && k < t.Count) sb.Append(t[k]);
                // The line break is added for a missing note too, so each text stays level with
                // its own bar. With notes 0 and 2 of three found, the middle line is empty.
                sb.Append('\n');
            }
            Say("tokki_naiyo", sb.ToString());
            for (int k = 0; k < notes; k++) { Show((uint)(600 + k), true); Show((uint)(700 + k), true); }
            Say("tokki_noryoku", "");
            Show(410, false);
            Show(3100, false);
            Show(3200, AbilityView);
        }
        else
        {
            Say("tokki_naiyo", "");
            for (int k = 0; k < notes; k++) { Show((uint)(600 + k), false); Show((uint)(700 + k), false); }
            int which = _id == 1 && vesaKakusei ? 1 : 0;
            Say("tokki_noryoku", r.t_temp is { } tt && which < tt.Count ? tt[which] : "");
            Show(410, true);
            Show(3100, true);
            Show(3200, false);
        }
    }

    /// <summary>
    /// Only raises a request, which MyUpdate carries out in its own order of precedence. Off
    /// desktop the pointer must also have entered a button first.
    /// </summary>
    private void EnterActionButton(int sel)
    {
        if (!isMouseEnable || (!isOpPoinerAction && !Desktop)) return;
        switch (sel)
        {
            case 0: isClose = true; break;
            case 1: isBack = true; break;
            case 2: isLeft = true; break;
            default: isRight = true; break;
        }
    }

    /// <summary>
    /// Unlike the action buttons, this switches at once. The checks on state keep it from acting
    /// while the hint dialog is pending or open.
    /// </summary>
    private void DownYCursor(int sel)
    {
        if (!isMouseEnable || !isOpPoinerTri) return;
        if (sel == 1 && state == 0 && AbilityView) Switch(3);
        else if (sel == 0 && state == 3) Switch(0);
    }

    private void Switch(int to)
    {
        PlaySe("se_cursormove");
        state = to;
        ShowDatas();
    }

    public override bool MyUpdate(float ellapseSec, IControllerInput? controllerContext, bool covered)
    {
        base.MyUpdate(ellapseSec, controllerContext, covered);
        Show(Notebook.LiveHighlights, false);
        // While covered, busy or gone, the page ignores input and turns the pointer handlers off;
        // the end of the next full pass turns them on again.
        if (covered || QueueBusy || _gone)
        {
            isMouseEnable = false;
            return true;
        }
        var sp = m_scriptParser!;
        if (state == 1)
        {
            sp.PlaySeInScript("se_square", 1f);
            Dialog(50400, ScreenText(4, 1), 3, false);
            // Marked as shown when the dialog opens, not when it is answered, so the next profile
            // page doesn't open it again.
            mydata!.baseData.sce_all_flg |= ProfileHintShown;
            state = 2;
        }
        else if (state == 2)
        {
            if (sp.GetSelect(0) >= 0) state = 0;
        }
        else
        {
            Show(500, true);
            Show(5000, true);
            Show(5002, true);
            // Keys are read on desktop only, whereas the wheel and swipes below are tried on
            // either kind of device when the keys give no direction.
            var input = Desktop ? controllerContext : null;
            var cc = Full(controllerContext);
            int v = Util.IsMenuUpDown(input, 30, 8);
            if (v == 0)
            {
                // Here 1 means down to the abilities and -1 up to the notes, so the wheel's sign
                // is turned round. A swipe up counts as down, as if pushing the page upwards.
                v = -Wheel(controllerContext);
                if (v == 0 && cc is not null) v = cc.IsTouchSwipeUP() ? 1 : cc.IsTouchSwipeDOWN() ? -1 : 0;
            }
            int p = Util.IsMenuLeftRight(input, 30, 8);
            if (p == 0 && cc is not null)
            {
                if (cc.IsTouchSwipeRIGHT()) { p = -1; cc.ResetTap(); }
                else if (cc.IsTouchSwipeLEFT()) { p = 1; cc.ResetTap(); }
            }
            // The chain lets one action through each frame: back beats close, close beats paging,
            // and paging beats switching views. The test on the list's count protects Page, which
            // indexes idList.
            if (Pressed(input, 1) || isBack) Back(sp);
            else if (Pressed(input, 2) || isClose) Close(sp);
            else if (idList.Count > 0 && (p == -1 || Pressed(input, 4) || isLeft)) Page(sp, leftPeople, true);
            else if (idList.Count > 0 && (p == 1 || Pressed(input, 5) || isRight)) Page(sp, rightPeople, false);
            else if (v == 1 && state == 0 && AbilityView) Switch(3);
            else if (v == -1 && state == 3) Switch(0);
        }
        // Requests last for one pass, so a press made while the hint dialog is up is dropped
        // instead of acting after it.
        isBack = isClose = isLeft = isRight = false;
        isMouseEnable = true;
        return true;
    }

    /// <summary>
    /// With an empty list no portrait or talent picture was ever loaded, so there is none to name.
    /// </summary>
    private string[] OwnPictures => idList.Count == 0 ? Array.Empty<string>() : new[] { _portrait, _talent };

    private void Back(ScriptParser sp)
    {
        // Leaves the person's index in slot 7, the slot this screen itself opens from.
        sp.select[7] = nowPeople;
        PlaySe("se_cancel");
        Notebook.HandOver(sp, Setting.Screen.s_DataJoinSel, OwnPictures, new[] { "cIndex" }, Notebook.Arrive.FromAbove);
        _gone = true;
    }

    private void Close(ScriptParser sp)
    {
        Notebook.Close(sp, new[] { "data_all", "data_join" }.Concat(OwnPictures).ToArray());
        _gone = true;
    }

    /// <summary>
    /// The target t is an index into idList, not a seat. Slots 7 and 5 must be filled before the
    /// handover, as the next page's InitializeGlm reads them.
    /// </summary>
    private void Page(ScriptParser sp, int t, bool previous)
    {
        var gd = mydata!;
        int seat = idList[t];
        int id = gd.chara[seat].id;
        sp.select[7] = t;
        // Keeps the current view only if the next person has one of notes 0 to 7; otherwise 0
        // opens their notes.
        sp.select[5] = (gd.chara[seat].allFlg & 0xFF) != 0 ? state : 0;
        PlaySe("se_square");
        Notebook.HandOver(sp, Setting.Screen.s_DataJoin, OwnPictures, new[] { "data_chara_" + id, DataJoinSelScreen.TalentPicture(gd, id) },
            previous ? Notebook.Arrive.FromRight : Notebook.Arrive.FromLeft);
        _gone = true;
    }
}
