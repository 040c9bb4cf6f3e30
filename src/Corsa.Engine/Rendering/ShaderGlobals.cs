namespace Corsa.Engine.Rendering;

/// <summary>Global shader parameters by name ("_Curvature", "_Trimming"), read by every shader that declares them.</summary>
public sealed class ShaderGlobals
{
    readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);

    public void SetGlobalFloat(string name, float value) => floats[name] = value;
    public float GetGlobalFloat(string name) => floats.TryGetValue(name, out var v) ? v : 0f;
    public bool Has(string name) => floats.ContainsKey(name);
    public IReadOnlyDictionary<string, float> All => floats;
}
