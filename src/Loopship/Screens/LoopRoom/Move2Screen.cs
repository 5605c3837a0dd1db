using System.Numerics;
using Loopship.Core;
using Loopship.Core.Platform;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using Loopship.Save;
using TextAlign = Loopship.Core.TextAlign;

namespace Loopship.Screens.LoopRoom;

/// <summary>
/// The ship's map of the night's free time, at layer 100: the places where something happens tonight (a person, a
/// character event, the player's own room), a cursor moved by direction, pointer or stick, and the way on to the chosen
/// place. From it the notebook, the game menu, the status and info screens and the backlog open above it.
/// </summary>
public class Move2Screen : RoomScreenBase
{
    public const string Atlas = "move";
    public const uint Layer = 100;
    public const int OwnRoom = 6;
    /// <summary>How far left of and above a place its cursor's picture stands (frame units): higher over the own room and
    /// a place with an event, whose marks stand on the place.</summary>
    public const float CursorLeft = 35f, CursorTop = 43f, CursorTopBig = 35f;
    /// <summary>The side of the square a click on a place's mark takes (frame pixels): the middle of the cursor's
    /// picture as the cursor stands on that place, where the cursor draws its frame.</summary>
    public const float HitSize = 50f;

    /// <summary>The side of the cursor's picture (frame pixels).</summary>
    public const float CursorSize = 93f;

    /// <summary>Where the square a click on a place's mark takes lies from the mark's picture's corner (frame pixels):
    /// in the middle of the cursor's picture as the cursor stands on the place (<paramref name="big"/>: the own room or
    /// a place with an event), the mark laid from <paramref name="markLeft"/>, <paramref name="markTop"/> left of and
    /// above the place (frame units).</summary>
    public static Vector2 HitCorner(float markLeft, float markTop, bool big)
        => new Vector2(markLeft - CursorLeft, markTop - (big ? CursorTopBig : CursorTop)) * (4f / 3f)
           + new Vector2((CursorSize - HitSize) / 2f);

    /// <summary>The 26 places of the map in cursor order, with their map positions.</summary>
    public static readonly (byte place, float x, float y)[] Places =
    {
        (5, 162, 139), (12, 346, 139), (16, 120, 258), (17, 163, 291), (14, 175, 225), (13, 207, 239), (18, 205, 307),
        (30, 273, 283), (8, 278, 234), (26, 342, 220), (29, 352, 301), (7, 363, 203), (28, 383, 299), (27, 391, 226),
        (6, 390, 344), (11, 422, 287), (15, 457, 258), (19, 469, 326), (23, 232, 447), (22, 258, 411), (24, 315, 477),
        (21, 332, 399), (10, 347, 440), (20, 385, 399), (9, 399, 477), (25, 475, 436),
    };

    /// <summary>Pictures of the places whose own picture is not made (the unused rooms show the main console).</summary>
    private static string PlacePicture(int place)
    {
        if (place is 14 or 20 or 21 or 23) return "bg_mainConsole_s";
        return (uint)place < (uint)Setting.PlaceImg.Length ? Setting.PlaceImg[place] + "_s" : "";
    }

    public readonly List<byte> placeList = new();
    public readonly List<byte> selectList = new();
    public int selectX;
    public int selectTgt = -1;
    public readonly string[] placeDesc = new string[32];
    public readonly Vector2[] placeXY = new Vector2[32];
    public int state;
    public bool findEvent, findJisitsu, canLvup;
    public float time;
    public bool isData, isDicision, isMenu;
    public bool isOnPoint, isOnPointAction;
    public bool isButtonEnable = true;
    public bool isMouseEnable, isScreenEnd;

    /// <summary>The place picture loaded for the cursor place (released on the next change and when leaving).</summary>
    private string? _picture;
    private IControllerInput? _input;

    // Made every night; its sprites are looked up by key at each use.
    protected override bool KeepsSprites => true;

    public override bool InitializeGlm(ResourceManager resourceManager, ScriptParser scriptParser, GameLogManager? gameLogManager)
    {
        base.Initialize(resourceManager, scriptParser, true);
        SetActive(true);
        coverOther = true;
        mydata = StoreOf(gameLogManager);
        var gd = mydata;
        for (int p = 0; p < 32; p++) placeDesc[p] = "";
        placeList.Clear();
        foreach (var (place, x, y) in Places)
        {
            placeList.Add(place);
            placeXY[place] = new Vector2(x, y);
            placeDesc[place] = ScreenText(19, place - 5);
        }

        Tex("base_bg", 0, 0f, 0f, 2f);
        Pic(Atlas, "move_map", 1, 22f, 34f);
        Pic(Atlas, "move_title", 2, 0f, 0f);
        Pic(Atlas, "move_locationFrame", 10, 488f, 15f, visible: false);
        Pic(Atlas, "move_locationFrame_bed", 11, 591f, 15f, visible: false);
        Pic(Atlas, "move_charaFrame", 50, 564f, 302f, visible: false);
        Pic("interface", "charaTelling_1", 8000, 617f, 329f, visible: false);
        Pic(Atlas, "move_cursor", 2000, 0f, 0f, visible: false);

        Text("pname", 20, 1, 36, 767f, 40f, TextAlign.k_text_Center, 0.6f);
        var black = new Vector4(Setting.defBlack[0], Setting.defBlack[1], Setting.defBlack[2], Setting.defBlack[3]);
        Text("desc", Setting.language == 1 ? 36 : 17, 4, 36, 618f, 195f, TextAlign.k_text_Left, 0.55f, black);
        Text("tname", 20, 1, 36, 665f, 392f, TextAlign.k_text_Center, 0.55f);

        selectList.Clear();
        foreach (byte p in placeList)
            if (p < gd.placeUsed.Length && gd.placeUsed[p] != 255) selectList.Add(p);
        int room = selectList.IndexOf(OwnRoom);
        selectX = room >= 0 ? room : selectList.Count - 1;
        selectTgt = selectX >= 0 ? selectList[selectX] : -1;

        for (int i = 0; i < selectList.Count; i++)
        {
            byte p = selectList[i];
            var (x, y) = (placeXY[p].X, placeXY[p].Y);
            uint key = 1000u + p;
            Sprite2dEffectArg? icon;
            Vector2 corner;
            if ((gd.placeUsed[p] & 0x80) != 0)
            {
                icon = Pic(Atlas, "move_icon_ivent", key, x - 12f, y - 12f);
                corner = HitCorner(12f, 12f, big: true);
                findEvent = true;
            }
            else if (p == OwnRoom)
            {
                icon = Pic(Atlas, "move_icon_bed", key, x - 11f, y - 11f);
                corner = HitCorner(11f, 11f, big: true);
                findJisitsu = true;
                Pic(Atlas, "move_LvUP", 1900, x + 11f, y - 26f, visible: false);
            }
            else
            {
                icon = Pic(Atlas, "move_icon_chara", key, x - 6f, y - 24f);
                corner = HitCorner(6f, 24f, big: false);
            }
            if (icon is null) continue;
            var area = HitArea("iconCollision" + key, corner, new Vector2(HitSize, HitSize), icon.Node);
            int index = i;
            byte place = p;
            OnPress(area, () => EnterSelect(place, index));
            area.PointerEnter = _ => isOnPoint = true;
            area.PointerExit = _ => isOnPoint = false;
        }

        var img = gd.baseData;
        int need = m_resourceManager?.m_config?.GetNeedExp(img.pellLv) ?? -1;
        if (findJisitsu && img.pellLv <= 265 && need >= 0 && img.pellExp >= (uint)need)
        {
            canLvup = true;
            Show(1900, true);
        }

        var decide = Pic("interface", "action_dicision", 9001, 833f, 447f, hits: true);
        var data = Pic("interface", "action_data", 9002, 788f, 358f, hits: true);
        var menu = Desktop ? null : Pic("interface", "action_menu", 9003, 707.25f, 447f, hits: true);
        WireAction(decide, 9051, () => isDicision = true);
        WireAction(data, 9052, () => isData = true);
        WireAction(menu, 9053, () => isMenu = true);
        KeyHint(decide, SubmitIcon);
        KeyHint(data, DataIcon);

        state = 2;
        isMouseEnable = true;
        isScreenEnd = false;
        return true;
    }

    private void WireAction(Sprite2dEffectArg? button, uint hover, Action set)
    {
        if (button is null) return;
        SetActionButtonCursor(hover, button.Node, -1.125f, -0.75f);
        var n = button.Node;
        OnPress(n, () =>
        {
            if (!isMouseEnable || !isButtonEnable || (!Desktop && !isOnPointAction)) return;
            set();
            isButtonEnable = false;
        });
        n.PointerEnter = _ => { isOnPointAction = true; SetActionButtonVisible(hover, true); };
        n.PointerExit = _ => { isOnPointAction = false; SetActionButtonVisible(hover, false); };
    }

    /// <summary>
    /// The seat of the person at a place tonight, or -1 when none is in the loop. An event's mark (bit 7) names the seat
    /// it shows in its low bits; a mark without one (128: the place is reserved for an event with nobody in it) shows
    /// nobody, the player's seat never being one to show.
    /// </summary>
    public int SeatAt(int place)
    {
        var gd = mydata!;
        if ((uint)place >= (uint)gd.placeUsed.Length || gd.placeUsed[place] == 255) return -1;
        int mark = gd.placeUsed[place];
        int seat = mark & 0x0F;
        if ((mark & 0x80) != 0 && seat == 0) return -1;
        return seat < gd.chara.Count && seat < gd.baseData.totalNum ? seat : -1;
    }

    /// <summary>Shows the cursor place: frames, cursor, person, name and description; queues its picture.</summary>
    private void MoveCursor()
    {
        int p = selectTgt;
        Show(10, true);
        Show(11, p == OwnRoom);
        var xy = placeXY[p];
        bool big = p == OwnRoom || (mydata!.placeUsed[p] & 0x80) != 0;
        if (m_spriteMap.TryGetValue(2000, out var cursor))
        {
            cursor.SetDisplayOffset(xy.X - CursorLeft, xy.Y - (big ? CursorTopBig : CursorTop));
            cursor.SetVisible(true);
        }
        int seat = SeatAt(p);
        int id = seat >= 0 ? mydata!.chara[seat].id : 0;
        if (id != 0)
        {
            ChangePackedTexture(Atlas, "move_charaFrame" + id, 50);
            ChangePackedTexture("interface", "charaTelling_" + id, 8000);
            Show(50, true);
            Show(8000, true);
            Say("tname", (uint)id < (uint)Data.Chara.Length ? Data.Chara[id].name ?? "" : "");
        }
        else
        {
            Say("tname", "");
            Show(50, false);
            Show(8000, false);
        }
        Say("pname", (uint)p < (uint)Setting.PlaceName.Length ? Setting.PlaceName[p] : "");
        Say("desc", placeDesc[p]);
        state = 1;
        _picture = PlacePicture(p);
        m_scriptParser!.LoadTexture(_picture);
        m_scriptParser.WaitLoad();
    }

    /// <summary>Puts the loaded picture of the cursor place on the map and returns to choosing.</summary>
    private void ChangedCursor()
    {
        if (_picture is not null)
        {
            var s = Tex(_picture, 7000, 616f, 82f);
            // Drawn as it is: the preview is made to the room the panel gives it, above the description.
            s.Node.SiblingIndex = Math.Min(s.Node.SiblingIndex, 4);
        }
        state = 0;
    }

    private void ChangeTo(int index)
    {
        PlaySe("se_cursormove");
        RemoveTexture(7000);
        if (_picture is not null) m_scriptParser!.UnloadTexture(_picture);
        _picture = null;
        selectX = index;
        selectTgt = selectList[index];
        MoveCursor();
    }

    private void EnterSelect(byte place, int index)
    {
        if (!isMouseEnable || state != 0 || isScreenEnd || (!Desktop && !isOnPoint)) return;
        if (place != selectTgt) ChangeTo(index);
        else isDicision = true;
    }

    public override bool MyUpdate(float ellapseSec, IControllerInput? controllerContext, bool covered)
    {
        base.MyUpdate(ellapseSec, controllerContext, covered);
        _input = controllerContext;
        bool show = !covered && !isScreenEnd;
        Show(9001, show);
        Show(9002, show);
        Show(9003, show);
        if (covered || QueueBusy || isScreenEnd)
        {
            isMouseEnable = !isScreenEnd;
            return true;
        }
        if (canLvup)
        {
            time += FrameClock.DeltaTime;
            if (time >= 0.84f) time -= 0.84f;
            if (m_spriteMap.TryGetValue(1900, out var mark)) mark.SetColorCoeffA(1f - 0.4f * time / 0.84f);
        }
        switch (state)
        {
            case 2:
                if (selectList.Count == 0) EndFreeTime();
                else MoveCursor();
                break;
            case 1:
                ChangedCursor();
                Hints();
                break;
            case 3:
                if (m_scriptParser!.GetSelect(0) != -1) state = 0;
                break;
            case 0:
                Choose(controllerContext);
                break;
        }
        isMouseEnable = true;
        return true;
    }

    private void Hints()
    {
        var img = mydata!.baseData;
        int row = -1, lines = 0;
        ulong bit = 0;
        if (findEvent && (img.sce_all_flg & GameData.saf_MoveEventHintShown) == 0)
        {
            row = 26; lines = 2; bit = GameData.saf_MoveEventHintShown;
        }
        else if (findJisitsu && (img.sce_all_flg & GameData.saf_MoveRoomHintShown) == 0)
        {
            row = 27; lines = 3; bit = GameData.saf_MoveRoomHintShown;
        }
        if (row < 0) return;
        m_scriptParser!.PlaySeInScript("se_square", 1f);
        Dialog(50400, ScreenText(19, row), lines, false);
        img.sce_all_flg |= bit;
        state = 3;
    }

    private void Choose(IControllerInput? input)
    {
        int h = Util.IsMenuLeftRight(input, 30, 8);
        int v = Util.IsMenuUpDown(input, 30, 8);
        if (h != 0 || v != 0)
        {
            var stick = Full(input)?.GetLeftStick() ?? Vector2.Zero;
            Vector2 d;
            float w;
            if (MathF.Abs(stick.X) >= 0.75f || MathF.Abs(stick.Y) >= 0.75f)
            {
                d = new Vector2(stick.X, -stick.Y);
                w = 1.2f;
            }
            else
            {
                d = new Vector2(h, v);
                w = 0.65f;
            }
            int best = Search(d, w, MathF.PI / 2.7f, inclusive: true);
            if (best < 0) best = Search(d, w, MathF.PI / 2f, inclusive: false);
            if (best >= 0) ChangeTo(best);
            return;
        }
        var c = Full(input);
        if (Pressed(input, 2) || isData) OpenData();
        else if (Pressed(input, 0) || isDicision) Decide();
        else if (Pressed(input, 6) || isMenu) OpenMenu();
        else if (Pressed(input, 4) || (c?.IsTouchMultiSwipeLEFT() ?? false)) OpenOver(Setting.Screen.s_Info, false, false);
        else if (Pressed(input, 5) || (c?.IsTouchMultiSwipeRIGHT() ?? false)) OpenOver(Setting.Screen.s_InfoR, true, false);
        else if (Pressed(input, 11) || (c?.IsTouchMultiSwipeDOWN() ?? false)) OpenOver(Setting.Screen.s_MessageLog, true, true);
    }

    /// <summary>
    /// The best offered place from the cursor place in direction <paramref name="d"/>: the lowest distance × (w × angle
    /// + 1) among places within <paramref name="limit"/> of the direction; the earlier place wins a tie. -1 for none.
    /// </summary>
    public int Search(Vector2 d, float w, float limit, bool inclusive)
    {
        var from = placeXY[selectTgt];
        float dl = d.Length();
        if (dl <= 0f || !float.IsFinite(dl)) return -1;
        float bestScore = 10000f;
        int best = -1;
        for (int i = 0; i < selectList.Count; i++)
        {
            if (i == selectX) continue;
            var v = placeXY[selectList[i]] - from;
            float h = v.Length();
            if (h <= 0f) continue;
            // Rounding can carry the cosine just past 1; arccos would then give NaN and lose the place straight ahead.
            float cos = Math.Clamp(Vector2.Dot(d, v) / (dl * h), -1f, 1f);
            float a = MathF.Acos(cos);
            if (inclusive ? a > limit : a >= limit) continue;
            float score = h * (w * a + 1f);
            if (score < bestScore)
            {
                bestScore = score;
                best = i;
            }
        }
        return best;
    }

    private void ReleasePictures(ScriptParser sp)
    {
        if (_picture is not null) sp.UnloadTexture(_picture);
        _picture = null;
        sp.UnloadTexture("base_bg");
        sp.UnloadTexture(Atlas);
    }

    private void Decide()
    {
        isDicision = false;
        isButtonEnable = true;
        var sp = m_scriptParser!;
        var gd = mydata!;
        PlaySe("se_select");
        gd.forward = true;
        gd.forwardNext = true;
        int p = selectTgt;
        sp.SetFadeScreen(new uint[] { Layer }, 50003, 0.25f, 0, false, true, true);
        ReleasePictures(sp);
        sp.LoadPlace((byte)p, true);
        sp.AddScript(_ =>
        {
            SceneKit.ShowPlaceBanner(sp, 0f, 91, 92);
            return true;
        }, ScriptParser.Script.EndAtOnce, false);
        sp.WaitLoad();
        sp.WaitFade(new uint[] { 50003 }, true, false);
        if (p == OwnRoom && (gd.placeUsed[p] & 0x80) == 0) gd.SetState(GameData.gs_MyRoomVisit);
        else
        {
            sp.m_soundManager?.FadeBgm(-1f, 0f, 0.8f, true, -1);
            gd.SetState(GameData.gs_AtPlace);
        }
        isScreenEnd = true;
    }

    /// <summary>
    /// Nothing is offered tonight: the free time ends as resting in the own room ends it, and the map fades away.
    /// </summary>
    private void EndFreeTime()
    {
        var sp = m_scriptParser!;
        var gd = mydata!;
        gd.forward = true;
        gd.forwardNext = true;
        gd.SetState(GameData.gs_SelectEngineer);
        sp.m_soundManager?.FadeBgm(-1f, 0f, 0.5f, true, -1);
        sp.SetFadeScreen(new uint[] { Layer }, 50003, 0.25f, 0, false, true, true);
        ReleasePictures(sp);
        sp.WaitFade(new uint[] { 50003 }, true, false);
        isScreenEnd = true;
    }

    private static readonly HashSet<Setting.Screen> s_told = new();

    private static bool Opens(Setting.Screen kind)
    {
        if (ScreenFactory.IsRegistered(kind)) return true;
        if (s_told.Add(kind)) DevLog.Write("move map: " + kind + " has no screen yet; not opened");
        return false;
    }

    private void OpenData()
    {
        isData = false;
        isButtonEnable = true;
        if (!Opens(Setting.Screen.s_Data)) return;
        Loopship.Screens.Notebook.Notebook.Enter(m_scriptParser!, new uint[] { Layer });
    }

    private void OpenMenu()
    {
        isMenu = false;
        isButtonEnable = true;
        if (!Opens(Setting.Screen.s_GameMenu)) return;
        Loopship.Screens.Menu.GameMenuScreen.Open(m_scriptParser!, new uint[] { Layer });
    }

    private void OpenOver(Setting.Screen kind, bool resetTap, bool sound)
    {
        if (!Opens(kind)) return;
        if (resetTap) Full(_input)?.ResetTap();
        if (sound) PlaySe("se_select");
        var sp = m_scriptParser!;
        sp.SetColorScreen(0x006882A0u, 45000);
        sp.SetScreen(kind, 45001, true);
    }

    public override bool MyFinalize()
    {
        MessageLog.canLogMessage = true;
        return base.MyFinalize();
    }
}
