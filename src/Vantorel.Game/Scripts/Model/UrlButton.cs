using Vantorel.Engine;

namespace Vantorel.Game.Scripts.Model;

/// <summary>A button that opens a web link; only http and https links ever leave the game.</summary>
public sealed class UrlButton : Behaviour
{
    public string url = "";

    protected override void Start() => GetComponent<Button>()?.OnClick.AddListener(open);

    public void open()
    {
        if (!Runtime.Services.Urls.Open(url)) Debug.LogError($"Refused to open \"{url}\": only http and https links are opened.");
    }
}
