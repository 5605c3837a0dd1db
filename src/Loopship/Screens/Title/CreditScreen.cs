using System.Numerics;
using Loopship.Core;
using Loopship.Core.Platform;
using Loopship.Save;

namespace Loopship.Screens.Title;

/// <summary>
/// The credits page of the title (layer 200): one full-screen picture that closes on Submit, Cancel or any press on
/// the page, cross-fading back to the title.
/// </summary>
public class CreditScreen : Screen
{
    public const uint Layer = 200;

    public bool enterSelect;

    public override bool InitializeGlm(ResourceManager resourceManager, ScriptParser scriptParser, GameLogManager? gameLogManager)
    {
        base.Initialize(resourceManager, scriptParser, true);
        SetActive(true);
        coverOther = true;
        SetTexture(0, transform, 0, "credit", Vector2.Zero);
        m_spriteMap[0].SetVisible(true);
        var back = new RectNode("btnCreditBackEvent")
        {
            Color = new ColorF(0f, 0f, 0f, 0f), Position = Vector2.Zero, Size = new Vector2(1280f, 720f), RaycastTarget = true,
            // A press during the opening cross-fade is remembered and closes the page once the queue is empty.
            PointerDown = _ => enterSelect = true,
        };
        transform.AddChild(back);
        enterSelect = false;
        return true;
    }

    public override bool MyUpdate(float ellapseSec, IControllerInput? controllerContext, bool covered)
    {
        base.MyUpdate(ellapseSec, controllerContext, covered);
        if (IsFinalized || covered) return true;
        var sp = m_scriptParser;
        if (sp is null || sp.scriptQueue.Count > 0) return true;
        bool keys = (controllerContext?.IsButtonPressed(1) ?? false) || (controllerContext?.IsButtonPressed(0) ?? false);
        if (!keys && !enterSelect) return true;
        enterSelect = false;
        sp.SetFadeScreen(new uint[] { Layer }, 399, 0.5f, 0, false, true, true);
        sp.UnloadTexture("credit");
        sp.WaitFade(new uint[] { 399 }, true, true);
        return true;
    }

    public override bool MyFinalize()
    {
        SetActive(false);
        base.MyFinalize();
        DevLog.Write("CreditScreen fin.");
        return true;
    }
}
