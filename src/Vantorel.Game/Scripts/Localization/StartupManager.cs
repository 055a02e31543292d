using Vantorel.Engine;

namespace Vantorel.Game.Scripts.Localization;

/// <summary>Waits for the texts to be ready, then opens "Start".</summary>
public sealed class StartupManager : Behaviour
{
    protected override void Start() => StartCoroutine(Languages.OpenStartWhenReady(Runtime));
}
