namespace Loopship.Core.Platform;

/// <summary>
/// A material as the scene carries it: a few named parameters that the fade and colour effects drive. Materials are
/// shared by reference (many nodes may point at one, as a fade material is shared); cloning a node keeps the reference.
/// The scene walk applies every material the same way whatever its <see cref="Type"/>: the colour multiplies the
/// node's tint and <see cref="EffectVal"/> multiplies its alpha. A backend may draw <see cref="Type"/> and
/// <see cref="SubTexture"/> (a rule picture) more richly from <see cref="DrawCommand.Material"/>.
/// </summary>
public sealed class SceneMaterial
{
    public SceneMaterial(string name) { Name = name; }

    public string Name { get; }

    /// <summary>The effect kind ("_Type").</summary>
    public int Type { get; set; }

    /// <summary>The effect's progress or alpha, 0..1 ("_EffectVal"); 1 leaves the picture as it is.</summary>
    public float EffectVal { get; set; } = 1f;

    /// <summary>Name of a rule picture or none ("_SubTex").</summary>
    public string? SubTexture { get; set; }

    /// <summary>Colour multiplier ("_Color").</summary>
    public ColorF Color { get; set; } = ColorF.White;

    /// <summary>Resets to the plain state: type 0, effect value 1, no rule picture, white.</summary>
    public void Reset()
    {
        Type = 0;
        EffectVal = 1f;
        SubTexture = null;
        Color = ColorF.White;
    }

    public override string ToString() => $"material {Name} type {Type} val {EffectVal:0.###}";
}
