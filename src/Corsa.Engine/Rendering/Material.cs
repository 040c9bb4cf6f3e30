namespace Corsa.Engine;

/// <summary>How a surface is shaded. Every kind reads the global shader floats it cares about.</summary>
public enum ShaderKind
{
    /// <summary>Lit by the scene's light, without the world bend.</summary>
    Lit,
    /// <summary>Flat colour (plus emission), no light, no bend.</summary>
    Unlit,
    /// <summary>Lit, and bent by the curved-world globals "_Curvature" and "_Trimming".</summary>
    CurvedLit,
}

/// <summary>A surface: colour (with alpha), the shader that draws it, and an optional glow.</summary>
public sealed class Material
{
    public string name;
    public Color color = Color.white;
    public ShaderKind shader = ShaderKind.CurvedLit;
    /// <summary>Light the surface gives off by itself, added after lighting; black for none.</summary>
    public Color emission = Color.black;

    public Material(string name, Color color, ShaderKind shader = ShaderKind.CurvedLit)
    {
        this.name = name; this.color = color; this.shader = shader;
    }

    public Material(Material other) : this(other.name, other.color, other.shader) { emission = other.emission; }

    /// <summary>Drawn after the opaque objects, back to front, blended over them.</summary>
    public bool IsTransparent => color.a < 0.999f;

    public override string ToString() => name;
}
