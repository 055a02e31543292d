using Vantorel.Engine;
using Vantorel.Game.Scripts.Model;

namespace Vantorel.Game.Scripts;

/// <summary>Shows one of four pictures by the player's language when the screen starts; English where a language has none.</summary>
public sealed class LocalizedImage : Behaviour
{
    public Texture2D? texEN;
    public Texture2D? texPT;
    public Texture2D? texSP;
    public Texture2D? texFR;

    protected override void Start()
    {
        var texture = PlayerPrefs.GetString(PrefKeys.Language, PrefKeys.LanguageDefault) switch
        {
            "PT" => texPT,
            "SP" => texSP,
            "FR" => texFR,
            _ => texEN,
        } ?? texEN;
        if (texture is null) return;
        if (GetComponent<Image>() is Image image)
            image.sprite = new Sprite(texture, new Rect(0, 0, texture.width, texture.height), 0.5f, 0.5f, 100f);
        else if (GetComponent<RawImage>() is RawImage raw)
            raw.texture = texture;
    }
}
