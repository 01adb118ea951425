using System.Numerics;

namespace Qrn.Client.Match.Effects;

/// <summary>
/// What a dissolving figure's drawing reads each frame in place of a shader's inputs: named vector and number
/// properties. <see cref="LiveDissolveUpdate"/> feeds "_RootPosition"; an animation feeds "_DissolveAmount"
/// (0 whole, 1 gone).
/// </summary>
public sealed class DissolveMaterial
{
    public const string RootPosition = "_RootPosition";
    public const string DissolveAmount = "_DissolveAmount";

    private readonly Dictionary<string, Vector4> _vectors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);

    public void SetVector(string name, Vector4 value) => _vectors[name] = value;

    public Vector4 GetVector(string name) => _vectors.TryGetValue(name, out var value) ? value : Vector4.Zero;

    public void SetFloat(string name, float value) => _floats[name] = value;

    public float GetFloat(string name) => _floats.TryGetValue(name, out var value) ? value : 0f;
}
