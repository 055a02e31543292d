namespace Vantorel.Engine.Tests.Support;

/// <summary>The shared frame loop with a stand-in for drawing, so tests can see where drawing falls in a frame.</summary>
public sealed class DrawingHost(Services services, SceneRegistry registry, Action onDraw) : GameHost(services, registry)
{
    protected override InputState ReadDeviceInput() => new();
    protected override void Draw() => onDraw();
}
