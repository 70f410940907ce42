using Engine;

namespace Game.Tests.Util;

/// <summary>A component with nothing of its own: something to own routines, be pooled or be listed.</summary>
internal sealed class Probe : Component
{
    public int Value { get; set; }
}
