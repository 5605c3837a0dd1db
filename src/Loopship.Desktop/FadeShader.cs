using Loopship.Core.Platform;
using Raylib_cs;

namespace Loopship.Desktop;

/// <summary>
/// The fade material in the window: a GLSL 330 shader that draws a picture through its material's "_Type",
/// "_EffectVal" and "_SubTex" (a rule picture). With a rule picture, a pixel is shown once the effect value has passed
/// the rule's grey at that point of the frame (a soft-edged wipe in the rule's pattern); without one, the effect value
/// is a plain alpha; type 0 draws the picture as it is. The rule is sampled in frame space, so a wipe runs across the
/// whole layer and not per picture.
/// </summary>
internal sealed class FadeShader : IDisposable
{
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform sampler2D subTex;
        uniform int fadeType;
        uniform int hasSubTex;
        uniform float effectVal;
        uniform vec2 frameSize;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            float a = 1.0;
            if (fadeType != 0)
            {
                if (hasSubTex == 1)
                {
                    vec2 uv = gl_FragCoord.xy / frameSize;
                    float rule = texture(subTex, uv).r;
                    if (fadeType == 2) rule = 1.0 - rule;
                    const float soft = 0.12;
                    a = clamp((effectVal * (1.0 + soft) - rule) / soft, 0.0, 1.0);
                }
                else a = clamp(effectVal, 0.0, 1.0);
            }
            finalColor = vec4(c.rgb, c.a * a);
        }
        """;

    private readonly Shader _shader;
    private readonly int _locSub, _locType, _locHas, _locVal, _locFrame;

    public FadeShader()
    {
        _shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        Valid = Raylib.IsShaderValid(_shader);
        _locSub = Raylib.GetShaderLocation(_shader, "subTex");
        _locType = Raylib.GetShaderLocation(_shader, "fadeType");
        _locHas = Raylib.GetShaderLocation(_shader, "hasSubTex");
        _locVal = Raylib.GetShaderLocation(_shader, "effectVal");
        _locFrame = Raylib.GetShaderLocation(_shader, "frameSize");
    }

    /// <summary>False when the driver refused the shader; the renderer then draws fades as plain alpha.</summary>
    public bool Valid { get; }

    /// <summary>The command's colour with the material's effect value taken back out (the shader applies it as a wipe).</summary>
    public static ColorF UndoEffectAlpha(in DrawCommand cmd, SceneMaterial m)
    {
        var c = cmd.Color;
        return m.EffectVal > 0.0001f ? c.WithAlpha(Math.Min(1f, c.A / m.EffectVal)) : c;
    }

    public void Begin(SceneMaterial m, Texture2D rule)
    {
        Raylib.BeginShaderMode(_shader);
        Raylib.SetShaderValue(_shader, _locType, m.Type, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(_shader, _locHas, 1, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(_shader, _locVal, m.EffectVal, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_shader, _locFrame, new System.Numerics.Vector2(Scene.FrameWidth, Scene.FrameHeight), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValueTexture(_shader, _locSub, rule);
    }

    public static void End() => Raylib.EndShaderMode();

    /// <summary>Drawing through <paramref name="next"/> needs no new <see cref="Begin"/> after <paramref name="begun"/>:
    /// it is the same material, whose values do not change while a frame is drawn.</summary>
    public static bool Same(SceneMaterial? begun, SceneMaterial next) => ReferenceEquals(begun, next);

    public void Dispose()
    {
        if (Valid) Raylib.UnloadShader(_shader);
    }
}
