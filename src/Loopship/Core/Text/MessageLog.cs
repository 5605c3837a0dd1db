namespace Loopship.Core;

/// <summary>Kind of a text area's backlog record.</summary>
public enum messageLogType
{
    messageLogType_None = 0,
    messageLogType_Name = 1,
    messageLogType_Text = 2,
    messageLogType_Dialog = 3,
    messageLogType_End = 4,
}

/// <summary>
/// The backlog: the lines the player can scroll back through. Text areas record each line they show as pending and
/// commit the pending record of their kind when they are cleared. Names, text and dialog lines wait in three
/// separate buffers so that a committed entry reads as the name followed by the indented text.
/// </summary>
public static class MessageLog
{
    public const string HighlightOpen = "<color=\"yellow\">";
    public const string HighlightClose = "</color>";

    /// <summary>Logging on; everything but <see cref="SetLogEnable"/> and <see cref="ClearLog"/> does nothing while off.</summary>
    public static bool canLogMessage;
    public static messageLogType lastLogType = messageLogType.messageLogType_None;
    /// <summary>The backlog, oldest line first. The backlog screen reads it directly.</summary>
    public static readonly List<string> mesLogText = new();
    public static readonly List<string> mesLogText_now = new();
    public static readonly List<string> mesLogName_now = new();
    public static readonly List<string> mesLogDialog_now = new();
    public static int maxLogSize = 1000;

    private static bool Cjk => Setting.language != 1;
    private static string TextIndent => Cjk ? "\u3000" : "  ";
    private static string DialogIndent => Cjk ? "\u3000\u3000\u3000\u3000\u3000" : "          ";
    private static string Separator => Cjk ? "\u3000" : "  ";
    private static string FirstLine => Cjk ? "（）" : "()";

    /// <summary>Adds one line to the pending buffer of its kind.</summary>
    public static void RecordLog(messageLogType logtype, string text)
    {
        if (!canLogMessage) return;
        text ??= "";
        switch (logtype)
        {
            case messageLogType.messageLogType_Name:
                mesLogName_now.Add(text);
                break;
            case messageLogType.messageLogType_Text:
                mesLogText_now.Add(mesLogName_now.Count > 0 ? TextIndent + text : HighlightOpen + text + HighlightClose);
                break;
            case messageLogType.messageLogType_Dialog:
                mesLogDialog_now.Add(DialogIndent + text);
                break;
        }
    }

    /// <summary>Commits the pending record of a kind, then trims the backlog to <see cref="maxLogSize"/> lines.</summary>
    public static void RegistLog(messageLogType logtype)
    {
        if (!canLogMessage) return;
        switch (logtype)
        {
            case messageLogType.messageLogType_Name:
                mesLogName_now.Clear();
                break;
            case messageLogType.messageLogType_Dialog:
                if (mesLogDialog_now.Count > 0)
                {
                    mesLogText.Add(Separator);
                    mesLogText.AddRange(mesLogDialog_now);
                    mesLogDialog_now.Clear();
                    lastLogType = messageLogType.messageLogType_Dialog;
                }
                break;
            case messageLogType.messageLogType_Text:
                if (mesLogText_now.Count > 0)
                {
                    if (lastLogType == messageLogType.messageLogType_Dialog) mesLogText.Add(Separator);
                    if (mesLogName_now.Count > 0) mesLogText.Add(mesLogName_now[0]);
                    mesLogText.AddRange(mesLogText_now);
                    mesLogText_now.Clear();
                    lastLogType = messageLogType.messageLogType_Text;
                }
                break;
            default:
                return;
        }
        int extra = mesLogText.Count - Math.Max(0, maxLogSize);
        if (extra > 0) mesLogText.RemoveRange(0, extra);
    }

    /// <summary>Empties the pending buffer of a kind.</summary>
    public static void UnregistLog(messageLogType logtype)
    {
        if (!canLogMessage) return;
        switch (logtype)
        {
            case messageLogType.messageLogType_Name: mesLogName_now.Clear(); break;
            case messageLogType.messageLogType_Text: mesLogText_now.Clear(); break;
            case messageLogType.messageLogType_Dialog: mesLogDialog_now.Clear(); break;
        }
    }

    public static void SetLogEnable(bool canLog) => canLogMessage = canLog;

    /// <summary>Switches logging on and starts a fresh backlog with one highlighted bracket pair.</summary>
    public static void ClearLog()
    {
        canLogMessage = true;
        mesLogText.Clear();
        mesLogText_now.Clear();
        mesLogName_now.Clear();
        mesLogDialog_now.Clear();
        lastLogType = messageLogType.messageLogType_None;
        RecordLog(messageLogType.messageLogType_Text, FirstLine);
        RegistLog(messageLogType.messageLogType_Text);
    }

    /// <summary>Logging off and every list empty (start of a run, tests).</summary>
    internal static void Reset()
    {
        canLogMessage = false;
        mesLogText.Clear();
        mesLogText_now.Clear();
        mesLogName_now.Clear();
        mesLogDialog_now.Clear();
        lastLogType = messageLogType.messageLogType_None;
    }
}
