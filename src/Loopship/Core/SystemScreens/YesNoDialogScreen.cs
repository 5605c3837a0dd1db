using System.Numerics;
using Loopship.Core.Platform;

namespace Loopship.Core;

/// <summary>
/// The modal message box: a centred message of one to four lines with yes and no buttons, or a single next button.
/// Submit (or the first button) answers 1 in yes/no mode and 0 in next mode, cancel (or the second button) answers 0
/// in yes/no mode and is ignored in next mode; the answer goes to mailbox slot 0, then the dialog hides itself and
/// reports finished. Opening a dialog empties all nine mailbox slots.
/// </summary>
public class YesNoDialogScreen : Screen, IDialogScreen
{
    /// <summary>Seconds of frame time after the dialog is shown before it takes input.</summary>
    public const float InputGuard = 0.3f;

    public const string WindowTexture = "window_midium";

    public bool m_canSelect;
    public SimpleThread loaderThread = new();
    public ResourceLoader? resourceLoader;
    public int state = 99;
    public float waitTime;
    public bool isYes, isNo, isOnPoint, isMouseEnable;

    /// <summary>
    /// The answer goes to mailbox slot 0 (true for every dialog a script step waits for). A notice nobody waits for
    /// leaves the mailbox alone, so its late answer is never taken for the answer of a later dialog.
    /// </summary>
    public bool WritesAnswer { get; set; } = true;

    /// <summary>The key hints of the buttons (first, then second in yes/no mode).</summary>
    public readonly List<UIButtonSetting> hints = new();

    // One is opened for every question and notice of a day: it builds from what the last one let go.
    protected override bool KeepsSprites => true;

    public override bool Initialize(ResourceManager resourceManager, ScriptParser scriptParser, bool screenActive)
    {
        base.Initialize(resourceManager, scriptParser, true);
        SetActive(true);
        coverOther = true;
        scriptParser?.ClearSelect();
        state = 99;
        waitTime = 0f;
        isYes = isNo = isOnPoint = isMouseEnable = false;
        loaderThread = new SimpleThread();
        resourceLoader = new ResourceLoader(scriptParser!);
        resourceLoader.Initialize(ResourceLoader.LoadState.ls_Texture, WindowTexture);
        loaderThread.MyStart(ScriptParser.LoaderTextureEntry(resourceLoader));
        return true;
    }

    public override bool InitializeGlm(ResourceManager resourceManager, ScriptParser scriptParser, Loopship.Save.GameLogManager? gameLogManager)
        => Initialize(resourceManager, scriptParser, true);

    /// <summary>Characters per line by display language: 30 for Japanese and Chinese, 80 for English.</summary>
    public static int CharsPerLine(int language) => language == 1 ? 80 : 30;

    /// <summary>A folder's or a file's <paramref name="path"/> laid in lines of at most <paramref name="perLine"/>
    /// characters, broken only after a separator ("/" or "\"), so that no folder's name is parted (a part longer than a
    /// whole line is left to the dialog's own breaker).</summary>
    public static string LaidPath(string path, int perLine)
    {
        if (path.Length <= perLine) return path;
        var sb = new System.Text.StringBuilder(path.Length + 4);
        int lineStart = 0, from = 0;
        while (from < path.Length)
        {
            int sep = path.IndexOfAny(['/', '\\'], from);
            int end = sep < 0 ? path.Length : sep + 1;
            if (end - lineStart > perLine && from > lineStart)
            {
                sb.Append('\n');
                lineStart = from;
            }
            sb.Append(path, from, end - from);
            from = end;
        }
        return sb.ToString();
    }

    /// <summary>Whether the dialog shows the whole message (its lines beyond the most it shows are dropped).</summary>
    public static bool Fits(string message)
        => string.Concat(Lines(message, Setting.language)).Length >= message.Replace("\n", "").Length;

    /// <summary>
    /// The message <paramref name="make"/> makes with a folder's path as it fits the window, laid in lines broken only
    /// after a "/": the whole path; else with the user's home folder as "~"; else its last parts after "..." (the save
    /// folder's own parts stay). The folder is what the player needs to find.
    /// </summary>
    public static string WithFolderFitted(Func<string, string> make, string folder)
    {
        string Shown(string path) => LaidPath(TextArea.EscapePlayerText(path), CharsPerLine(Setting.language));
        string m = make(Shown(folder));
        if (Fits(m)) return m;
        string home = "";
        try { home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile); }
        catch (PlatformNotSupportedException) { }
        if (home.Length > 1 && folder.StartsWith(home, StringComparison.Ordinal)
            && folder.Length > home.Length && folder[home.Length] is '/' or '\\')
        {
            folder = "~" + folder[home.Length..];
            m = make(Shown(folder));
            if (Fits(m)) return m;
        }
        for (int at = folder.IndexOfAny(['/', '\\'], 1); at > 0; at = folder.IndexOfAny(['/', '\\'], at + 1))
        {
            m = make(Shown("..." + folder[at..]));
            if (Fits(m)) return m;
        }
        return m;
    }

    /// <summary>The window's top (authoring units) for a message of <paramref name="lineNum"/> lines: it grows upwards
    /// past three lines, 40 authoring units a line, and 40 frame pixels taller a line.</summary>
    public static float WindowY(int lineNum) => lineNum <= 3 ? 181f : 181f - 40f * (lineNum - 3);

    /// <summary>How much taller than the picture the window is, in frame pixels.</summary>
    public static float WindowGrowth(int lineNum) => lineNum <= 3 ? 0f : 40f * (lineNum - 3);

    /// <summary>
    /// The y of the message's first line for a message of <paramref name="lineNum"/> lines (authoring units): up to
    /// three lines centred on the window's middle, half a line higher for each line; past three a whole line higher
    /// for each line, as the window grows upwards.
    /// </summary>
    public static float MessageY(int lineNum) => lineNum <= 3 ? 245f - 18f * (lineNum - 1) : 205f - 36f * (lineNum - 3);

    /// <summary>The message's size against the font's line height.</summary>
    public const float TextSize = 0.65f;

    /// <summary>
    /// The room a line of the message has, in frame pixels: the window's 820 less a margin of 30 each side. The dialog
    /// breaks its lines by characters alone; every message's words are written so that each line keeps within it.
    /// </summary>
    public const float TextWidth = 760f;

    /// <summary>The most lines a message takes (the window grows upwards for each line past three).</summary>
    public const int MostLines = 6;

    /// <summary>The message's font size in frame pixels with the font <paramref name="font"/>.</summary>
    public static float FontSize(GameFont? font) => TextArea.GetHeight(font) * TextSize;

    /// <summary>
    /// The lines a message is shown in: broken as the dialog breaks it (set at its phrase marks, then at its line breaks
    /// and its characters a line), up to <see cref="MostLines"/>.
    /// </summary>
    public static List<string> Lines(string message, int language)
        => TextArea.BreakLines(PhraseLines.Set(message ?? "", CharsPerLine(language), language), CharsPerLine(language), MostLines, language);

    public void SetDialogMessage(string message, int lineNum, bool canSelect)
    {
        var rm = m_resourceManager!;
        m_canSelect = canSelect;
        // The message is placed for the lines the caller asks for; one broken into more than that (a long key or
        // player's name) is placed for all of them, so none falls below the window.
        int broken = Lines(message ?? "", Setting.language).Count;
        lineNum = Math.Clamp(Math.Max(broken, lineNum), 1, MostLines);
        var area = NewTextArea();
        area.Root.Name = "mesTextArea";
        SetTextArea(area, "mes", CharsPerLine(Setting.language), lineNum, 36, new Vector2(500f, MessageY(lineNum)), 0, 10000,
            rm.m_defaultFont, TextAlign.k_text_Center);
        area.SetSize(TextSize);
        area.logType = messageLogType.messageLogType_Dialog;
        SetText("mes", message ?? "", false, true);
        area.SetVisible(false);

        var sp = m_scriptParser;
        SetPackedTexture(0, transform, "interface", canSelect ? "action_yes" : "action_next", 1000, 100, new Vector2(682f, 317f));
        AddHint(1000, SubmitIcon, sp);
        SetEventTriggerAction(1000, 0);
        SetActionButtonCursor(1050, ButtonNode(1000), -1.125f, -0.75f);
        if (canSelect)
        {
            SetPackedTexture(0, transform, "interface", "action_no", 1001, 100, new Vector2(543f, 317f));
            AddHint(1001, CancelIcon, sp);
            SetEventTriggerAction(1001, 1);
            SetActionButtonCursor(1051, ButtonNode(1001), Util.IsGooglePlayGamesPC() ? -1.125f : -0.675f, -0.75f);
        }
        SetActionButtonVisible(1000, false);
        SetActionButtonVisible(1001, false);
        state = 0;
    }

    private SceneNode ButtonNode(uint key) => m_spriteMap.TryGetValue(key, out var s) ? s.Node : transform;

    private void AddHint(uint key, string action, ScriptParser? sp)
    {
        if (!m_spriteMap.TryGetValue(key, out var s)) return;
        var h = new UIButtonSetting(s.Node);
        h.Initialize(action, sp, -66f, -15f, 45f, 23f);
        hints.Add(h);
    }

    /// <summary>Attaches the pointer handlers of a button: 0 the first button, 1 the second.</summary>
    public void SetEventTriggerAction(uint buttonKey, int select)
    {
        if (!m_spriteMap.TryGetValue(buttonKey, out var s)) return;
        var n = s.Node;
        n.RaycastTarget = true;
        if (Util.IsGooglePlayGamesPC()) n.PointerDown = _ => EnterActionButton(select);
        else n.PointerUp = _ => EnterActionButton(select);
        n.PointerEnter = _ => PointerEnter(select);
        n.PointerExit = _ => PointerExit(select);
    }

    public void EnterActionButton(int _selectTgt)
    {
        if (!isMouseEnable || !(isOnPoint || Util.IsGooglePlayGamesPC())) return;
        if (_selectTgt == 0) isYes = true;
        else if (_selectTgt == 1) isNo = true;
    }

    public void PointerEnter(int select)
    {
        if (!isMouseEnable) return;
        isOnPoint = true;
        SetActionButtonVisible(select == 0 ? 1050u : 1051u, true);
    }

    public void PointerExit(int select)
    {
        if (!isMouseEnable) return;
        isOnPoint = false;
        SetActionButtonVisible(select == 0 ? 1050u : 1051u, false);
    }

    public override bool MyUpdate(float ellapseSec, IControllerInput? controllerContext, bool covered)
    {
        base.MyUpdate(ellapseSec, controllerContext, covered);
        if (covered)
        {
            isMouseEnable = false;
            return true;
        }
        switch (state)
        {
            case 0:
                if (loaderThread.IsCompleted()) Show();
                break;
            case 1:
                // Answered: the dialog waits hidden for its opener to remove it and takes no second answer.
                if (m_isFinished) break;
                // The guard counts frame time: the clock handed in is a phase and would pass the guard at once, so a
                // key meant for the screen before would answer this dialog.
                waitTime += FrameClock.DeltaTime;
                if (waitTime <= InputGuard) break;
                if ((controllerContext?.IsButtonPressed(0) ?? false) || isYes)
                {
                    isYes = false;
                    PlaySe("se_select");
                    if (m_scriptParser is not null && WritesAnswer) m_scriptParser.select[0] = m_canSelect ? 1 : 0;
                    Close();
                }
                else if ((controllerContext?.IsButtonPressed(1) ?? false) || isNo)
                {
                    isNo = false;
                    if (!m_canSelect) break;
                    if (m_scriptParser is not null && WritesAnswer) m_scriptParser.select[0] = 0;
                    PlaySe("se_cancel");
                    Close();
                }
                break;
        }
        isMouseEnable = true;
        return true;
    }

    private void Show()
    {
        // The window is sized for the lines the message was placed for, so its first line never stands above it.
        int n = m_textAreaMap.TryGetValue("mes", out var area) ? Math.Max(1, Math.Max(area.maxLine, area.strList.Count)) : 1;
        SetTexture(0, transform, 0, WindowTexture, new Vector2(193f, WindowY(n)));
        if (m_spriteMap.TryGetValue(0, out var window))
        {
            if (n >= 4) window.SetSizeInDisplayY(window.GetSizeInDisplay().Y + WindowGrowth(n));
            // Under the message and the buttons: the window is drawn first of the dialog's own objects.
            window.Node.SiblingIndex = 0;
            window.SetVisible(true);
        }
        state = 1;
        waitTime = 0f;
        area?.SetVisible(true);
        SetActionButtonVisible(1000, true);
        if (m_canSelect) SetActionButtonVisible(1001, true);
    }

    private void PlaySe(string key) => m_scriptParser?.m_soundManager?.PlaySe(key, 1f);

    private void Close()
    {
        MessageLog.RegistLog(messageLogType.messageLogType_Dialog);
        NotifyFinish(0f, 0, false);
    }

    public override bool ChangeActionButton()
    {
        base.ChangeActionButton();
        var tex = m_resourceManager?.GetTexture("interface");
        if (m_spriteMap.TryGetValue(1000, out var b0)) b0.ChangeUITexture(tex);
        if (m_canSelect && m_spriteMap.TryGetValue(1001, out var b1)) b1.ChangeUITexture(tex);
        foreach (var h in hints) h.ChangeButtonIcon();
        return true;
    }

    public override bool MyFinalize()
    {
        SetActive(false);
        base.MyFinalize();
        resourceLoader = null;
        m_resourceManager?.UnloadTexture(WindowTexture, false);
        return true;
    }
}
