using System.Numerics;
using Loopship.Core;
using Loopship.Save;

namespace Loopship.Screens.InGame;

/// <summary>
/// A banner that slides across the screen: it loads its picture through a texture load of its own and keeps its one
/// centred line "mes" hidden until the picture is loaded, then places the picture and shows both. It covers the layers
/// below while it is up.
/// </summary>
public abstract class BannerScreen : Screen
{
    public SimpleThread loaderThread = new();
    public ResourceLoader? resourceLoader;
    private bool _shown;

    protected abstract string Picture { get; }
    protected abstract Vector2 PicturePosition { get; }
    protected abstract Vector2 TextPosition { get; }
    protected abstract Vector4 TextColour { get; }
    protected abstract float TextSize { get; }

    public bool IsShown => _shown;

    public override bool Initialize(ResourceManager resourceManager, ScriptParser scriptParser, bool screenActive)
        => InitializeGlm(resourceManager, scriptParser, scriptParser?.m_gameLogManager);

    public override bool InitializeGlm(ResourceManager resourceManager, ScriptParser scriptParser, GameLogManager? gameLogManager)
    {
        base.Initialize(resourceManager, scriptParser, true);
        SetActive(true);
        coverOther = true;
        _shown = false;
        var area = new TextArea();
        area.Root.Name = "mesTextArea";
        int[] lengths = { 25, 80, 25 };
        SetTextArea(area, "mes", lengths[(uint)Setting.language < 3u ? Setting.language : 1], 1, 40, TextPosition, 0, 10000,
            resourceManager.m_defaultFont, TextAlign.k_text_Center, TextColour);
        area.SetSize(TextSize);
        area.SetVisible(false);
        resourceLoader = new ResourceLoader(scriptParser!);
        resourceLoader.Initialize(ResourceLoader.LoadState.ls_Texture, Picture);
        loaderThread = new SimpleThread();
        loaderThread.MyStart(ScriptParser.LoaderTextureEntry(resourceLoader));
        return true;
    }

    public override bool MyUpdate(float ellapseSec, IControllerInput? controllerContext, bool covered)
    {
        base.MyUpdate(ellapseSec, controllerContext, covered);
        // While a covering screen lies above, the picture is not made even when it has loaded.
        if (!_shown && !covered && loaderThread.IsCompleted())
        {
            SetTexture(0, transform, 0, Picture, PicturePosition);
            if (m_spriteMap.TryGetValue(0, out var pic))
            {
                pic.Node.SiblingIndex = 0;
                pic.SetVisible(true);
            }
            if (m_textAreaMap.TryGetValue("mes", out var area)) area.SetVisible(true);
            _shown = true;
        }
        return true;
    }

    public override bool MyFinalize()
    {
        SetActive(false);
        base.MyFinalize();
        m_resourceManager?.UnloadTexture(Picture, false);
        if (m_scriptParser is not null) m_scriptParser.waitNext = false;
        return true;
    }
}

/// <summary>The banner that opens a discussion.</summary>
public class DiscussMesScreen : BannerScreen
{
    protected override string Picture => "discuss";
    protected override Vector2 PicturePosition => new(-77.25f, 208f);
    protected override Vector2 TextPosition => new(480f, 252f);
    protected override Vector4 TextColour => new(0f, 0f, 0f, 1f);
    protected override float TextSize => 1f;
}

/// <summary>The banner that tells of new information.</summary>
public class InfoUpdateMesScreen : BannerScreen
{
    protected override string Picture => "update";
    protected override Vector2 PicturePosition => new(-26f, 271f);
    protected override Vector2 TextPosition => new(480f, 280f);
    protected override Vector4 TextColour => Vector4.One;
    protected override float TextSize => 0.85f;
}
