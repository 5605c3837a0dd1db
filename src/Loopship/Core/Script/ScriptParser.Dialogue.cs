using System.Globalization;
using System.Numerics;

namespace Loopship.Core;

/// <summary>
/// The dialogue commands: typed text and its wait, portraits with their expressions, and the standard line
/// (<see cref="SetNormalSerifu"/>) that chains them. Each queued command captures its arguments when called and acts
/// when the queue reaches it; a step that finds no screen, text area or portrait at its layer logs once and passes,
/// so a missing piece never stalls the queue.
/// </summary>
public partial class ScriptParser
{
    /// <summary>The portrait layer, the frozen copy of the cross-fade and the message window.</summary>
    public const uint CharaLayerNo = 20, LineFadeLayer = 30, MessageLayer = 50;

    /// <summary>
    /// The expression of a split line: the face part modulo 100 (sign of the face kept) when the line split into
    /// exactly two pieces; 0 (the portrait's body alone) otherwise, and for a face part that is not a decimal integer.
    /// </summary>
    public static int FaceOf(IReadOnlyList<string>? lang)
    {
        if (lang is null || lang.Count != 2) return 0;
        return int.TryParse(lang[1].AsSpan().Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int face)
            ? face % 100 : 0;
    }

    private Screen? ScreenAt(uint depth, string what)
    {
        if (m_sb.TryGetValue(depth, out var s) && !s.IsFinalized) return s;
        DevLog.WriteOnce(what + ":" + depth, what + ": no screen at layer " + depth);
        return null;
    }

    /// <summary>The character id of a seat of the current loop, or -1.</summary>
    private static int CharaIdOfSeat(int seat) => GameLink.Current.CharaIdOfSeat(seat);

    public int SetText(string message, bool waitFinish, uint depth, string targetText)
    {
        _textStep.Queue(this, new TextStep(depth, targetText, message ?? ""));
        if (waitFinish) WaitText(depth, targetText, true);
        return 1;
    }

    private readonly record struct TextStep(uint Depth, string Target, string Message);

    private readonly StepKind<TextStep> _textStep = new(static (ScriptParser sp, ref TextStep t, float _) =>
    {
        sp.ScreenAt(t.Depth, "SetText")?.SetText(t.Target, t.Message, false, true);
        return true;
    }, null, single: true);

    /// <summary>
    /// Queues a wait until the text of <paramref name="targetText"/> has finished typing and, with
    /// <paramref name="waitSkipButton"/>, until the player presses on. A window that is gone or hidden types nothing,
    /// so the wait then ends at once.
    /// </summary>
    public int WaitText(uint depth, string targetText, bool waitSkipButton)
    {
        AddScript(Script.StartAtOnce, _ =>
        {
            var area = LiveTextArea(depth, targetText, "WaitText");
            if (area is null) return true;
            return area.Finished() && (!waitSkipButton || isSkipPressed);
        }, single: true);
        return 1;
    }

    /// <summary>
    /// Queues a wait until the typing of <paramref name="targetText"/> has passed line <paramref name="line"/>
    /// (its <c>nowLine</c> is above it). It also ends once the typing has finished, which covers a text of that many
    /// lines or fewer and an empty text, and at once when the window is gone or hidden, so it never stalls the queue.
    /// With <paramref name="single"/> the step ends its frame; without, the steps after it start in the frame in which
    /// the line is passed.
    /// </summary>
    public int WaitTextLine(uint depth, string targetText, int line, bool single = true)
    {
        AddScript(Script.StartAtOnce, _ =>
        {
            var area = LiveTextArea(depth, targetText, "WaitTextLine");
            if (area is null) return true;
            return area.nowLine > line || area.strList.Count == 0 || area.posOld >= TextArea.lastPos;
        }, single: single);
        return 1;
    }

    /// <summary>
    /// Queues a wait until line <paramref name="line"/> of <paramref name="targetText"/> shows more than
    /// <paramref name="chars"/> characters (the typing has reached that line and gone some way into it). It also ends
    /// once the typing has finished, which covers a text with fewer lines or a shorter line, an empty text, and at once
    /// when the window is gone or hidden, so it never stalls the queue. With <paramref name="single"/> the step ends its
    /// frame.
    /// </summary>
    public int WaitTextChars(uint depth, string targetText, int line, int chars, bool single = true)
    {
        AddScript(Script.StartAtOnce, _ =>
        {
            var area = LiveTextArea(depth, targetText, "WaitTextChars");
            if (area is null) return true;
            if (area.strList.Count == 0 || area.posOld >= TextArea.lastPos) return true;
            if (area.nowLine > line) return true;
            return area.nowLine == line && (uint)line < (uint)area.strNowList.Count && area.strNowList[line] > chars;
        }, single: single);
        return 1;
    }

    /// <summary>The text area of a live, visible window, or null (logged once) when there is none to wait for.</summary>
    private TextArea? LiveTextArea(uint depth, string targetText, string what)
    {
        var s = ScreenAt(depth, what);
        if (s is null) return null;
        if (!s.m_textAreaMap.TryGetValue(targetText, out var area))
        {
            DevLog.WriteOnce(what + "-area:" + targetText, what + ": no text area " + targetText);
            return null;
        }
        return area.visible && area.IsActive && s.IsActive ? area : null;
    }

    /// <summary>Hides portraits with their expressions: every one for <paramref name="chara"/> below 1, else that seat's.</summary>
    public int UnvisibleAllChara(uint depth, int chara)
    {
        _hidePortraits.Queue(this, new HidePortraits(depth, chara));
        return 1;
    }

    private readonly record struct HidePortraits(uint Depth, int Chara);

    private readonly StepKind<HidePortraits> _hidePortraits = new(static (ScriptParser sp, ref HidePortraits h, float _) =>
    {
        if (h.Chara < 1) return sp.HideEveryPortrait(h.Depth);
        var s = sp.ScreenAt(h.Depth, "UnvisibleAllChara");
        if (s is null) return true;
        int id = CharaIdOfSeat(h.Chara);
        if (id >= 0 && s.m_spriteMap.TryGetValue((uint)id * 100, out var one)) one.UnvisibleWithChild();
        else DevLog.WriteOnce("UnvisibleAllChara:" + id, "UnvisibleAllChara: no portrait for seat " + h.Chara);
        return true;
    }, null, single: false);

    private bool HideEveryPortrait(uint depth)
    {
        var s = ScreenAt(depth, "UnvisibleAllChara");
        if (s is null) return true;
        for (uint k = 100; k <= 1400; k += 100)
            if (s.m_spriteMap.TryGetValue(k, out var body)) body.UnvisibleWithChild();
        return true;
    }

    /// <summary>The centre x of a portrait at position -1..2: face offset × scale + (pos + 1) × (W / 4).</summary>
    public float PortraitCenterX(Sprite2dEffectArg body, int pos)
    {
        int w = m_rs?.m_displaySize.width ?? 960;
        return body.m_faceCenter * body.GetSize() + (pos + 1) * (w / 4);
    }

    private void PlacePortrait(Sprite2dEffectArg body, int pos)
    {
        var c = body.GetCenterPosition();
        body.SetCenterPosition(new Vector2(PortraitCenterX(body, pos), c.Y));
    }

    /// <summary>Shows a portrait (a seat, or a character id) with an expression at a position; nothing for 0 or below.</summary>
    public int ShowChara(int chara, int hyojo, int pos, uint depth, bool charaisId)
    {
        if (chara <= 0) return 1;
        int expression = hyojo % 100;
        int id = charaisId ? chara : CharaIdOfSeat(chara);
        _portraitStep.Queue(this, new PortraitStep(depth, id, expression, pos));
        return 1;
    }

    private readonly record struct PortraitStep(uint Depth, int Id, int Expression, int Pos);

    private readonly StepKind<PortraitStep> _portraitStep = new(static (ScriptParser sp, ref PortraitStep p, float _) =>
    {
        var s = sp.ScreenAt(p.Depth, "ShowChara");
        if (s is null || p.Id < 0) return true;
        uint key = (uint)p.Id * 100;
        if (!s.m_spriteMap.TryGetValue(key, out var body))
        {
            DevLog.WriteOnce("ShowChara:" + p.Id, "ShowChara: no portrait for character " + p.Id);
            return true;
        }
        body.SetVisible(true);
        if (p.Expression > 0 && s.m_spriteMap.TryGetValue(key + (uint)p.Expression, out var face)) face.SetVisible(true);
        sp.PlacePortrait(body, p.Pos);
        return true;
    }, null, single: false);

    public int SetVisible(uint depth, uint textureNum, bool visible)
    {
        AddScript(_ =>
        {
            if (m_sb.TryGetValue(depth, out var s) && s.m_spriteMap.TryGetValue(textureNum, out var sprite)) sprite.SetVisible(visible);
            return true;
        }, Script.EndAtOnce, single: false);
        return 1;
    }

    /// <summary>
    /// The standard line: cross-fade of the portrait layer, the speaker's portrait and the camera on it, the message
    /// window's plate and badges, the typed text and, with <paramref name="waitNextText"/>, the wait for the player and
    /// the hiding of the window. Returns 1.
    /// </summary>
    public int SetNormalSerifu(int main, int tgt, int pos, List<string> lang, bool waitNextText, bool withoutTrans,
        bool withoutCharaChange, bool vRole)
    {
        int camera;
        if (!withoutCharaChange)
        {
            int e = FaceOf(lang);
            SetFadeScreen(new uint[] { 0, CharaLayerNo }, LineFadeLayer, 0.25f, 0, false, false, true);
            UnvisibleAllChara(CharaLayerNo, -1);
            if (main != 0 && main >= -1)
            {
                ShowChara(main, e, pos, CharaLayerNo, false);
                camera = pos;
            }
            else
            {
                camera = -1;
                if (tgt >= 1) ShowChara(tgt, e, pos, CharaLayerNo, false);
            }
        }
        else camera = main != 0 && main >= -1 ? pos : -1;

        if (!withoutTrans)
        {
            SetNormalClipAnim(camera);
            WaitClipAnim(new uint[] { 0, CharaLayerNo }, true);
        }
        if (!withoutCharaChange) WaitFade(new uint[] { LineFadeLayer }, true, true);
        SetInterface(MessageLayer, main, tgt, vRole, true);
        string text = lang is { Count: > 0 } ? lang[0] : "";
        SetText(text, false, MessageLayer, "test");
        if (waitNextText)
        {
            WaitText(MessageLayer, "test", true);
            HideInterface(MessageLayer, true);
        }
        return 1;
    }

    /// <summary>Replaces character <paramref name="cid"/>'s portrait on a layer by another atlas (hidden until shown).</summary>
    public int ChangeCharaTexture(uint cid, string textureName, uint order, uint targetLayer, bool matUse)
    {
        var s = ScreenAt(targetLayer, "ChangeCharaTexture");
        if (s is null) return 1;
        uint k = cid * 100;
        if (s.m_spriteMap.ContainsKey(k)) s.RemoveTextureWithChild(k, order);
        if (s.SetPackedTexture(0, s.transform, textureName, "body", k, order, new Vector2(cid * 50f - 200f, 0f), null, null, true) != 1)
        {
            DevLog.WriteOnce("ChangeCharaTexture:" + textureName, "ChangeCharaTexture: no atlas " + textureName);
            return 1;
        }
        var body = s.m_spriteMap[k];
        StandPortrait(body, matUse);
        return 1;
    }

    private void StandPortrait(Sprite2dEffectArg body, bool matUse)
    {
        var rs = Rs;
        if (matUse && body.m_image is not null) body.m_image.Material = rs.uiCharaDefaultMat.Scene;
        rs.uiCharaDefaultMat.SetColor("_Color", new Platform.ColorF(1f, 1f, 1f, 1f));
        body.SetSize(0.7f);
        int h = rs.m_displaySize.height;
        body.SetDisplayOffsetY(h - body.GetSizeInDisplay().Y * 0.7f * GraphicsContext.m_textureRatio);
    }

    /// <summary>Puts a single picture (an event still) at sprite key <paramref name="depth"/> and shows it at a position.</summary>
    public int SetCharaSingleTexture(int depth, string textureName, uint pos, float faceCenter, uint targetLayer)
    {
        var s = ScreenAt(targetLayer, "SetCharaSingleTexture");
        if (s is null || depth < 0) return 1;
        uint key = (uint)depth;
        s.SetTexture(0, s.transform, key, textureName);
        var sprite = s.m_spriteMap[key];
        if (faceCenter != 0f) sprite.m_faceCenter = faceCenter;
        StandPortrait(sprite, true);
        PlacePortrait(sprite, (int)pos);
        sprite.SetVisible(true);
        return 1;
    }
}
