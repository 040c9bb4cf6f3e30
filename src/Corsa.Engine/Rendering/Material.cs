namespace Corsa.Engine.Rendering;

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

/// <summary>A surface: colour (with alpha), the shader that draws it, and an optional glow. A material shared by
/// every load of a level can be frozen (<see cref="Freeze"/>): it then refuses changes, and an object that wants
/// its own look takes a copy (<see cref="MeshRenderer.material"/>).</summary>
public sealed class Material
{
    string nameField;
    Color colorField = Color.white;
    ShaderKind shaderField = ShaderKind.CurvedLit;
    Color emissionField = Color.black;
    float shineField;

    public string name { get => nameField; set { ThrowIfFrozen(); nameField = value; } }
    public Color color { get => colorField; set { ThrowIfFrozen(); colorField = value; } }
    public ShaderKind shader { get => shaderField; set { ThrowIfFrozen(); shaderField = value; } }
    /// <summary>Light the surface gives off by itself, added after lighting; black for none.</summary>
    public Color emission { get => emissionField; set { ThrowIfFrozen(); emissionField = value; } }
    /// <summary>How strongly the surface mirrors the light: a highlight facing the light and a bright rim at
    /// grazing angles. 0 for none (the default), about 1 for metal and glass.</summary>
    public float shine { get => shineField; set { ThrowIfFrozen(); shineField = value; } }

    /// <summary>True once <see cref="Freeze"/> was called: the material is shared and cannot change.</summary>
    public bool isFrozen { get; private set; }

    public Material(string name, Color color, ShaderKind shader = ShaderKind.CurvedLit)
    {
        nameField = name; colorField = color; shaderField = shader;
    }

    /// <summary>A copy that can be changed (also of a frozen material).</summary>
    public Material(Material other) : this(other.name, other.color, other.shader) { emissionField = other.emission; shineField = other.shine; }

    /// <summary>Makes the material unchangeable from now on; returns it.</summary>
    public Material Freeze()
    {
        isFrozen = true;
        return this;
    }

    void ThrowIfFrozen()
    {
        if (isFrozen) throw new InvalidOperationException($"material '{nameField}' is shared and frozen: change a renderer's own copy (material), not the shared one");
    }

    /// <summary>Drawn after the opaque objects, back to front, blended over them.</summary>
    public bool IsTransparent => colorField.a < 0.999f;

    public override string ToString() => nameField;
}
