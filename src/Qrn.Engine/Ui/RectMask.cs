using Qrn.Engine.Objects;

namespace Qrn.Engine.Ui;

/// <summary>Clips its children's drawing and pointer hits to its own rect.</summary>
public sealed class RectMask : Component;
