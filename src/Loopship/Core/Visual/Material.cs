using Loopship.Core.Platform;

namespace Loopship.Core;

/// <summary>
/// A material with the named parameters the screens write: "_Type" (int), "_EffectVal" (float), "_SubTex" (a rule
/// picture or none) and "_Color". It drives one <see cref="SceneMaterial"/> the scene draws with. Type 0 is the plain
/// picture: its effect value is kept (screens read it back) but not applied, so a finished fade that wrote its final
/// alpha here does not dim a later use of the material.
/// </summary>
public sealed class Material
{
    private int _type;
    private float _effectVal = 1f;
    private string? _subTex;
    private ColorF _color = ColorF.White;

    public Material(string name, bool appliesColor = true)
    {
        Scene = new SceneMaterial(name);
        AppliesColor = appliesColor;
        Sync();
    }

    /// <summary>What the scene draws with.</summary>
    public SceneMaterial Scene { get; }
    public string Name => Scene.Name;

    /// <summary>False for a material whose "_Color" the picture's own tint already carries (the portrait material).</summary>
    public bool AppliesColor { get; }

    public int Type => _type;
    public float EffectVal => _effectVal;
    public string? SubTex => _subTex;
    public ColorF Color => _color;

    public void SetInt(string name, int value)
    {
        if (name == "_Type") { _type = value; Sync(); }
    }

    public void SetFloat(string name, float value)
    {
        if (name == "_EffectVal") { _effectVal = float.IsFinite(value) ? value : 0f; Sync(); }
    }

    public void SetTexture(string name, string? texture)
    {
        if (name == "_SubTex") { _subTex = texture; Sync(); }
    }

    public void SetColor(string name, ColorF color)
    {
        if (name == "_Color") { _color = color; Sync(); }
    }

    public int GetInt(string name) => name == "_Type" ? _type : 0;
    public float GetFloat(string name) => name == "_EffectVal" ? _effectVal : 0f;
    public string? GetTexture(string name) => name == "_SubTex" ? _subTex : null;

    /// <summary>Type 0, effect value 1, no rule picture.</summary>
    public void ResetFade()
    {
        _type = 0;
        _effectVal = 1f;
        _subTex = null;
        Sync();
    }

    /// <summary>A separate material with the same parameters.</summary>
    public Material Instance(string name)
    {
        var m = new Material(name, AppliesColor);
        m._type = _type;
        m._effectVal = _effectVal;
        m._subTex = _subTex;
        m._color = _color;
        m.Sync();
        return m;
    }

    private void Sync()
    {
        Scene.Type = _type;
        Scene.EffectVal = _type == 0 ? 1f : Math.Clamp(_effectVal, 0f, 1f);
        Scene.SubTexture = _type == 0 ? null : _subTex;
        Scene.Color = AppliesColor ? _color : ColorF.White;
    }

    public override string ToString() => $"material {Name} _Type {_type} _EffectVal {_effectVal:0.###} _SubTex {_subTex ?? "none"}";
}
