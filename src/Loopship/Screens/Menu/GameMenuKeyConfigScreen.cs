/*
 * Runs the key binding page as a three-step loop: browsing the slots, waiting for a key, then a
 * short pause before browsing again. InitializeGlm builds the sprites and remembers the names
 * found on opening; after that MyUpdate drives each frame and hands it to Browse or
 * KeyboardAssigmentUpdate according to selectState. Pointer callbacks move the cursor or raise
 * flags, which Browse consumes together with the controller buttons. Assign works out new names,
 * and Store writes them into the shared options array and the live bindings, so leaving without
 * saving has to put the remembered names back. Leaving and closing are queued on the script parser
 * as ordered steps.
 */
using System.Numerics;
using Loopship.Core;
using Loopship.Core.Platform;
using Loopship.Game.State;
using Loopship.Save;

namespace Loopship.Screens.Menu;

/// <summary>
/// The key configuration of the desktop edition: seven actions bound to keyboard keys, a key captured for the slot
/// under the cursor (Escape and the arrows refused, a key already in use swapped), the defaults restored, and Save.
/// Bindings change at once through the same overrides the start-up applies; the options file is written by Save.
/// Opened by the options page at 45200 (from the hub) or 450 (from the title, mailbox slot 8 at 99).
/// </summary>
public class GameMenuKeyConfigScreen : MenuScreenBase
{
    protected override string Who => "key configuration";

    public const uint HubLayer = 45200;
    public const uint TitleLayer = 450;
    /// <summary>
    /// These two slots have no action (-1 in SlotAction), so confirming on them runs a command and
    /// never starts a capture.
    /// </summary>
    public const int SlotRestore = 4, SlotSave = 8;

    public readonly string[] actionName = KeyConfig.SlotActions;
    public bool fromTitle;
    /// <summary>
    /// Slot under the cursor, 0 to 8: 0 to 4 run down the left side, 5 to 8 down the right, with
    /// restore and save at the two lower ends.
    /// </summary>
    public int selectTgt;
    /// <summary>
    /// 0 browses, 1 waits for a key, 2 pauses after a capture. SelectEventBtn and EnterActionButton
    /// ignore presses unless it is 0.
    /// </summary>
    public int selectState;
    public int selectMax = 9;
    /// <summary>
    /// Indexed by label number, not by action or slot; go through LabelOfAction to find the label
    /// of an action.
    /// </summary>
    public readonly TextNode?[] keyText = new TextNode?[7];
    public readonly Dictionary<string, int> keyId = new(StringComparer.Ordinal)
    {
        ["Submit"] = 0, ["Speak"] = 1, ["Cancel"] = 2, ["Data"] = 3, ["BackLog"] = 4, ["StatusView"] = 5, ["SettingView"] = 6,
    };
    /// <summary>
    /// The names as they stood when the screen opened, by action name. ResetDefaultAssigment reads
    /// them to undo unsaved changes, so they must be filled before the first Store.
    /// </summary>
    public readonly Dictionary<string, string> holdkeyCodes = new(StringComparer.Ordinal);
    public float cursor1MoveX = 380.25f, cursor1MoveY = 53.25f, cursor2MoveX = 234f;
    public float wait;
    /// <summary>
    /// The first three are requests raised by the pointer and cleared by Browse when it acts on
    /// them. isChange without isSave is what makes Back undo the edits.
    /// </summary>
    public bool isDicision, isBack, isMenuClose, isSave, isChange, isMouseEnable;

    public SaveDataManager? m_savedataManager;
    /// <summary>
    /// Last context seen by MyUpdate. Until one has arrived, Store changes the names but applies no
    /// live binding.
    /// </summary>
    private ControllerContext? _cc;

    /// <summary>The keyboard the capture reads; the input context's platform input unless set.</summary>
    public IInput? Keys { get; set; }

    /// <summary>The action of each grid slot (-1 for restore and save).</summary>
    public static readonly int[] SlotAction = { 0, 1, 2, 3, -1, 6, 4, 5, -1 };

    /// <summary>The label number of each action.</summary>
    private static readonly int[] LabelOfAction = { 0, 1, 2, 3, 5, 6, 4 };

    // from slot -> Up, Down, Left, Right
    private static readonly int[,] Nav =
    {
        { 4, 1, 5, 5 }, { 0, 2, 6, 6 }, { 1, 3, 7, 7 }, { 2, 4, 3, 7 }, { 3, 0, 8, 8 },
        { 8, 6, 0, 0 }, { 5, 7, 1, 1 }, { 6, 8, 2, 2 }, { 7, 5, 4, 4 },
    };

    private static readonly Vector2[] LabelAt =
    {
        new(395.25f, 215.25f), new(395.25f, 269.25f), new(395.25f, 323.25f), new(395.25f, 377.25f),
        new(776.25f, 215.25f), new(776.25f, 269.25f), new(776.25f, 323.25f),
    };

    /// <summary>The slot reached from a slot by Up/Down (d) and Left/Right (c); Left/Right wins when it moves.</summary>
    public static int Navigate(int slot, int d, int c)
    {
        // Starts from the slot itself, so with d and c both 0 the result equals the input and
        // Browse sees no move.
        int to = slot;
        if (d < 0) to = Nav[slot, 0];
        else if (d > 0) to = Nav[slot, 1];
        int lr = c < 0 ? Nav[slot, 2] : c > 0 ? Nav[slot, 3] : slot;
        // A table entry equal to its own slot means no sideways move. From slot 3, Left leads to
        // 3, so Up with Left still gives 2; from slot 0, Up with Right gives 5, not 4.
        return lr != slot ? lr : to;
    }

    /// <summary>Escape and the four arrows cannot be bound.</summary>
    public static bool CheckUnavailableKey(Key key) => key is Key.Escape or Key.LeftArrow or Key.RightArrow or Key.UpArrow or Key.DownArrow;

    /// <summary>A control name turned into a display name: "w" to "W", "leftShift" to "LeftShift".</summary>
    public static string ChangeAlphabetToUpper(string name)
    {
        if (string.IsNullOrEmpty(name)) return name ?? "";
        if (name.Length == 1 && name[0] is >= 'a' and <= 'z') return char.ToUpperInvariant(name[0]).ToString();
        if (name[0] is >= 'a' and <= 'z') return char.ToUpperInvariant(name[0]) + name[1..];
        return name;
    }

    /// <summary>
    /// Binds action <paramref name="a"/> to a key in the names in effect: the new name is stored, and an other action
    /// that had that key takes the action's old key. Returns the new names.
    /// </summary>
    public static string[] Assign(IReadOnlyList<string?>? stored, int a, Key key)
    {
        var names = KeyConfig.Resolve(stored);
        string old = names[a];
        string shown = KeyConfig.DisplayName(KeyNames.GetName(key));
        names[a] = shown;
        for (int i = 0; i < names.Length; i++)
        {
            // Compares parsed keys rather than text, so two spellings of one key still count as
            // the same key.
            if (i == a || KeyNames.Parse(names[i]) != key) continue;
            // Completes the swap: if action 0 holds Z and action 2 holds X, pressing X for action
            // 0 leaves action 0 on X and action 2 on Z. Only the first other holder is changed.
            names[i] = ChangeAlphabetToUpper(KeyConfig.DisplayName(old));
            break;
        }
        return names;
    }

    /// <summary>
    /// Store and ResetDefaultAssigment write into the array returned here, so edits reach the
    /// options before Save writes the file.
    /// </summary>
    private string[] Stored => m_savedataManager?.m_prefDataImage.pf_keyConfigs ?? Data.gd.pf_keyConfigs;

    private static bool KeyboardMode => Data.gd.pf_uiMode == 0;

    public uint MyLayer => fromTitle ? TitleLayer : HubLayer;

    public override bool InitializeGlm(ResourceManager resourceManager, ScriptParser scriptParser, GameLogManager? gameLogManager)
    {
        // 1.
        base.Initialize(resourceManager, scriptParser, true);
        SetActive(true);
        coverOther = true;
        // The value 99 in mailbox slot 8 marks an opening from the title. It decides the layer,
        // whether the close button is offered and where Leave returns to.
        fromTitle = scriptParser.GetSelect(8) == 99;
        m_savedataManager = gameLogManager?.m_saveDataManager;
        // 2.
        Make("menu_option_keycon", "keycon_bg", 100, Vector2.Zero, true);
        Make("menu_option_keycon_cursor_1", "keycon_cursor_1", 110, Cursor1(0), true);
        Make("menu_option_keycon_cursor_2", "keycon_cursor_2", 120, new Vector2(359.25f, 426f), false);
        Make("interface", "action_menu_close", 5003, new Vector2(839f, 53f), false);
        Make("interface", "action_change", 5001, new Vector2(839f, 341.25f), true);
        Make("interface", "action_back", 5002, new Vector2(839f, 438f), true);
        // 3. Labels show the names in effect.
        var names = KeyConfig.Resolve(Stored);
        holdkeyCodes.Clear();
        for (int a = 0; a < 7; a++)
        {
            // Keeps the raw stored entry, not the resolved name, so an undo restores exactly what
            // was there; a missing or null entry falls back to the default.
            holdkeyCodes[actionName[a]] = Stored is { } st && a < st.Length && st[a] is { } s ? s : KeyConfig.DefaultNames[a];
            SetKeyName(LabelOfAction[a], KeyConfig.DisplayName(names[a]));
        }
        // 5.
        Button(5001, 0, SubmitIcon, 5051, -1.125f, -0.75f);
        Button(5002, 1, CancelIcon, 5052, -1.125f, -0.75f);
        Button(5003, 2, MenuIcon, 5053, -1.125f, -1.125f);
        for (int n = 0; n < 9; n++) SlotArea(n);
        // 6.
        isDicision = isBack = isSave = isChange = isMenuClose = false;
        isMouseEnable = true;
        selectTgt = 0;
        selectState = 0;
        return true;
    }

    /// <summary>
    /// Division picks the column and remainder the row: slot 6 gives column 1, row 1, which is
    /// (504, 237).
    /// </summary>
    private Vector2 Cursor1(int slot) => new(123.75f + cursor1MoveX * (slot / 5), 183.75f + cursor1MoveY * (slot % 5));
    /// <summary>
    /// Only slots 4 and 8 are meant here: 4 / 8 is 0 and gives x 359.25, 8 / 8 is 1 and gives x
    /// 593.25.
    /// </summary>
    private Vector2 Cursor2(int slot) => new(359.25f + cursor2MoveX * (slot / 8), 426f);

    /// <summary>A key-name label's box and its font sizes, in frame pixels: the key cap drawn under it frames the box.</summary>
    public static readonly Vector2 LabelSize = new(55.7f, 29.5f);
    public const float LabelMinFont = 9f, LabelMaxFont = 20f;

    /// <summary>The centre of key-name label <paramref name="n"/>, in frame pixels.</summary>
    public static Vector2 LabelCentre(int n) => LabelAt[n] * (4f / 3f);

    /// <summary>Creates key-name label <paramref name="n"/>.</summary>
    public void SetKeyName(int n, string name)
    {
        var t = new TextNode("key name " + n)
        {
            Size = LabelSize, Pivot = new Vector2(0.5f, 0.5f), Position = LabelCentre(n),
            Align = Loopship.Core.TextAlign.Center, VAlign = TextVAlign.Middle, AutoSize = true, MinFontSize = LabelMinFont,
            MaxFontSize = LabelMaxFont, Color = ColorF.White, Text = name, RaycastTarget = false,
        };
        transform.AddChild(t);
        keyText[n] = t;
    }

    private void SetLabel(int action, string name)
    {
        if (keyText[LabelOfAction[action]] is { } t) t.Text = name;
    }

    private void Button(uint key, int n, string action, uint cursor, float x, float y)
    {
        // Without the sprite there is nothing to attach to, so the button gets no hint, cursor or
        // pointer handlers.
        if (!m_spriteMap.TryGetValue(key, out var b)) return;
        b.SetRaycastTarget(true);
        var h = new UIButtonSetting(b.Node);
        h.Initialize(action, m_scriptParser, -66f, -15f, 45f, 23f);
        _hints.Add(h);
        SetActionButtonCursor(cursor, b.Node, x, y);
        var node = b.Node;
        node.PointerDown = _ => EnterActionButton(n);
        node.PointerEnter = _ => PointerEnter(n);
        node.PointerExit = _ => PointerExit(n);
        node.SiblingIndex = int.MaxValue;
    }

    private void SlotArea(int n)
    {
        bool two = n is SlotRestore or SlotSave;
        var size = SizeOf(two ? "menu_option_keycon_cursor_2" : "menu_option_keycon_cursor_1", two ? "keycon_cursor_2" : "keycon_cursor_1");
        // The area is fully transparent but still a raycast target, so it only catches presses.
        // Its position is scaled by 4/3 into frame pixels, as the labels are: slot 0 goes from
        // (123.75, 183.75) to (165, 245). Since n is a parameter, each handler keeps its own slot
        // number.
        var area = new RectNode("SelectBtn" + n)
        {
            Color = new ColorF(0f, 0f, 0f, 0f), Position = (two ? Cursor2(n) : Cursor1(n)) * (4f / 3f), Size = size,
            RaycastTarget = true, PointerDown = _ => SelectEventBtn(n),
        };
        transform.AddChild(area);
    }

    private Vector2 SizeOf(string atlas, string sprite)
        => m_resourceManager?.m_config?.m_packedMap.TryGetValue(atlas, out var a) == true && a.TryGetValue(sprite, out var r)
            ? r.m_sizeInTexture : new Vector2(300f, 60f);

    private void PlaySe(string key) => m_scriptParser?.m_soundManager?.PlaySe(key, 1f);

    // ---- pointer ----

    public void SelectEventBtn(int n)
    {
        if (!isMouseEnable || selectState != 0) return;
        // The first press on another slot only moves the cursor there; a press on the slot already
        // selected confirms it through isDicision, which Browse reads.
        if (n != selectTgt)
        {
            selectTgt = n;
            PlaySe("se_cursormove");
            ShowSlot();
        }
        else isDicision = true;
    }

    public void EnterActionButton(int n)
    {
        if (!isMouseEnable || selectState != 0) return;
        // Raises a flag instead of acting, so pointer and controller share the same branches in
        // Browse.
        switch (n)
        {
            case 0: isDicision = true; break;
            case 1: isBack = true; break;
            case 2: isMenuClose = true; break;
        }
    }

    public void PointerEnter(int n)
    {
        if (isMouseEnable) SetActionButtonVisible((uint)(5051 + n), true);
    }

    public void PointerExit(int n)
    {
        if (isMouseEnable) SetActionButtonVisible((uint)(5051 + n), false);
    }

    private void ShowSlot()
    {
        // Restore and save use the wide cursor and the decision caption; the key slots use the
        // other cursor and the change caption. Exactly one cursor sprite is visible after this.
        bool two = selectTgt is SlotRestore or SlotSave;
        ChangePackedTexture("interface", two ? "action_dicision" : "action_change", 5001);
        if (m_spriteMap.TryGetValue(110, out var c1))
        {
            c1.SetVisible(!two);
            if (!two) c1.SetDisplayOffset(Cursor1(selectTgt));
        }
        if (m_spriteMap.TryGetValue(120, out var c2))
        {
            c2.SetVisible(two);
            if (two) c2.SetDisplayOffset(Cursor2(selectTgt));
        }
    }

    // ---- the frame ----

    public override bool MyUpdate(float ellapseSec, IControllerInput? controllerContext, bool covered)
    {
        // Keeps the earlier context when this frame's input is null or of another type.
        _cc = controllerContext as ControllerContext ?? _cc;
        // 1.
        base.MyUpdate(ellapseSec, controllerContext, covered);
        // The base update may leave the screen finalized, so this is tested before sprites are
        // touched.
        if (IsFinalized) return true;
        // Hidden first in every frame, so the early return below leaves the close button hidden
        // while the screen is covered or scripts are pending.
        Show(5003, false);
        // 2.
        var sp = m_scriptParser;
        if (covered || sp is null || sp.scriptQueue.Count > 0)
        {
            // Pointer handlers test this flag, so presses made while the screen is blocked are
            // dropped rather than kept. The end of the next unblocked frame sets it again.
            isMouseEnable = false;
            return true;
        }
        // 3.
        if (!fromTitle) Show(5003, true);
        Show(5001, KeyboardMode && selectState != 1 && !(selectState == 2 && wait < 0.5f));
        switch (selectState)
        {
            case 2:
                // 4.
                wait += FrameClock.DeltaTime;
                // Browse does not run during this half second, so the key just bound cannot act as
                // a command straight away through its new binding.
                if (wait > 0.5f)
                {
                    // The button hints are redrawn only now, after the pause, although the new
                    // binding is already live.
                    RefreshHints();
                    Show(5001, KeyboardMode);
                    Show(5002, true);
                    selectState = 0;
                }
                break;
            case 1:
                // 5.
                if (KeyboardAssigmentUpdate(selectTgt))
                {
                    wait = 0f;
                    selectState = 2;
                    isSave = false;
                    isChange = true;
                }
                break;
            default:
                Browse(sp, controllerContext);
                break;
        }
        // 7.
        isMouseEnable = true;
        return true;
    }

    private void Browse(ScriptParser sp, IControllerInput? input)
    {
        // Runs once per frame while selectState is 0, and at most one of move, confirm, back or
        // close is carried out.
        int d = Util.IsMenuUpDown(input, 30, 8);
        int c = Util.IsMenuLeftRight(input, 30, 8);
        int to = Navigate(selectTgt, d, c);
        if (to != selectTgt)
        {
            selectTgt = to;
            PlaySe("se_cursormove");
            ShowSlot();
            // A move ends the frame's handling, so a confirm in the same frame cannot act on the
            // newly reached slot.
            return;
        }
        if ((input?.IsButtonPressed(0) ?? false) || isDicision)
        {
            isDicision = false;
            PlaySe("se_select");
            if (selectTgt == SlotSave) Save(sp);
            else if (selectTgt == SlotRestore) SetDefaultAssigment();
            else if (KeyboardMode)
            {
                // Capture begins on the next frame, because this frame's switch has already chosen
                // Browse. The dashes stay until Store rewrites the labels.
                selectState = 1;
                SetLabel(SlotAction[selectTgt], "---");
                Show(5001, false);
                Show(5002, false);
            }
        }
        else if ((input?.IsButtonPressed(1) ?? false) || isBack)
        {
            isBack = false;
            PlaySe("se_select");
            // Edits are already live at this point, so they are undone before leaving unless a
            // save went through.
            if (isChange && !isSave) ResetDefaultAssigment();
            Leave(sp);
        }
        else if (((input?.IsButtonPressed(6) ?? false) || isMenuClose) && !fromTitle)
        {
            isMenuClose = false;
            PlaySe("se_cancel");
            CloseMenu(sp);
        }
    }

    /// <summary>The capture step: the first key pressed this frame binds the slot's action; true when one did.</summary>
    public bool KeyboardAssigmentUpdate(int slot)
    {
        // The unsigned comparison rejects negative slots as well as those past the end: -1 becomes
        // 4294967295. Either way a is -1 and nothing is captured.
        int a = (uint)slot < (uint)SlotAction.Length ? SlotAction[slot] : -1;
        var input = Keys ?? _cc?.Input;
        if (a < 0 || input is null) return false;
        Key pressed = Key.None;
        // In the key enumeration's order, without an enumerator: a capture frame allocates nothing.
        for (int i = 1; i < KeyNames.KeyCount; i++)
        {
            if (!input.WentDown((Key)i)) continue;
            pressed = (Key)i;
            break;
        }
        if (pressed == Key.None) return false;
        if (CheckUnavailableKey(pressed))
        {
            PlaySe("se_cancel");
            DevLog.Write("kore ha kinshi key");
            return false;
        }
        var names = Assign(Stored, a, pressed);
        Store(names);
        DevLog.Write("PlayerAction :" + actionName[a] + ", Input :" + names[a]);
        return true;
    }

    /// <summary>Stores the names, shows them and applies them to the live bindings.</summary>
    private void Store(string[] names)
    {
        var stored = Stored;
        // Copies into the existing array instead of replacing it, so whoever holds that array sees
        // the change; the bound also covers an array shorter than seven.
        for (int i = 0; i < 7 && i < stored.Length; i++) stored[i] = names[i];
        // Resolves again from what was stored, so the labels show the names in effect. Rewriting
        // all seven also covers the other action changed by a swap and clears the dashes.
        var shown = KeyConfig.Resolve(stored);
        for (int i = 0; i < 7; i++) SetLabel(i, KeyConfig.DisplayName(shown[i]));
        _cc?.ApplyKeyConfigs(stored);
    }

    public void SetDefaultAssigment()
    {
        Store((string[])KeyConfig.DefaultNames.Clone());
        isSave = false;
        // Marks the defaults as an unsaved change, so Back after a restore returns to the names
        // found on opening.
        isChange = true;
        RefreshHints();
    }

    /// <summary>
    /// Despite its name, this puts back the names held since opening, not the defaults. It leaves
    /// the labels alone, as Browse calls it just before Leave.
    /// </summary>
    public void ResetDefaultAssigment()
    {
        var stored = Stored;
        for (int i = 0; i < 7 && i < stored.Length; i++) stored[i] = holdkeyCodes[actionName[i]];
        _cc?.ApplyKeyConfigs(stored);
    }

    private void RefreshHints()
    {
        foreach (var h in _hints) h.ChangeButtonIcon();
    }

    /// <summary>Save writes the options file; a failed write shows the notice and the screen stays, so Save can be tried again.</summary>
    private void Save(ScriptParser sp)
    {
        // Set before writing and taken back in the catch, so after a failed write Back still
        // undoes the edits.
        isSave = true;
        m_savedataManager?.SaveKeyConfig();
        _cc?.UseContorollerChangeEnable();
        try
        {
            m_savedataManager?.SavePrefData();
        }
        catch (Exception e)
        {
            DevLog.Write("key configuration: the options could not be written: " + e.GetType().Name);
            isSave = false;
            SaveFailureNotice.Show(sp, m_resourceManager?.GetScreenText(0, 1) ?? "");
            return;
        }
        Leave(sp);
    }

    private void Leave(ScriptParser sp)
    {
        // Copied to locals because the script added at the end runs later and must use the values
        // from the moment of leaving.
        uint layer = MyLayer;
        bool title = fromTitle;
        // Order matters: the fade is requested before this page's textures are unloaded, and the
        // options texture is loaded and waited for before the final step switches screens.
        sp.SetFadeScreen(new uint[] { layer }, 50001, 0.2f, 0, false, true, true);
        sp.UnloadTexture("menu_option_keycon");
        sp.UnloadTexture("menu_option_keycon_cursor_1");
        sp.UnloadTexture("menu_option_keycon_cursor_2");
        sp.LoadTexture("menu_option");
        sp.WaitLoad();
        sp.WaitFade(new uint[] { 50001 }, true, false);
        sp.AddScript(_ =>
        {
            // Writes the title marker back to mailbox slot 8, the same value this screen reads on
            // opening, so the origin is passed on.
            if (title) sp.select[8] = 99;
            sp.SetScreen(Setting.Screen.s_GameMenuOption, title ? GameMenuOptionScreen.TitleLayer : GameMenuOptionScreen.HubLayer, true);
            return true;
        }, ScriptParser.Script.EndAtOnce, false);
    }

    private void CloseMenu(ScriptParser sp)
    {
        // Names HubLayer directly, which holds because Browse calls this only when fromTitle is
        // false. A layer that is null is skipped.
        sp.AddScript(_ =>
        {
            sp.m_sb[GameMenuScreen.VeilLayer]?.SetFade(0.15f, 0f, 0);
            sp.m_sb[HubLayer]?.SetFade(0.15f, 0f, 0);
            return true;
        }, ScriptParser.Script.EndAtOnce, false);
        // Waits for both layers before the textures are unloaded, so the page keeps its images
        // while it fades.
        sp.WaitFade(new uint[] { GameMenuScreen.VeilLayer, HubLayer }, true, true);
        sp.UnloadTexture("menu_option_keycon");
        sp.UnloadTexture("menu_option_keycon_cursor_1");
        sp.UnloadTexture("menu_option_keycon_cursor_2");
    }

    public override bool ChangeActionButton()
    {
        base.ChangeActionButton();
        var ui = m_resourceManager?.GetTexture("interface");
        // Points the three action sprites at the current interface texture; the hint icons are
        // separate objects and are refreshed after it.
        foreach (uint k in new uint[] { 5001, 5002, 5003 }) if (m_spriteMap.TryGetValue(k, out var s)) s.ChangeUITexture(ui);
        RefreshHints();
        return true;
    }

    public override bool MyFinalize()
    {
        SetActive(false);
        base.MyFinalize();
        return true;
    }
}
