namespace Qrn.Shared.Rules;

/// <summary>A colour as four floats from 0 to 1; the view converts it to its graphics library's type.</summary>
public readonly record struct Rgba(float R, float G, float B, float A);
