using Vantorel.Engine;
using Vantorel.Game.Scripts.Localization;
using Vantorel.Game.Scripts.Model;

namespace Vantorel.Game.Scripts;

/// <summary>Shows the picture of the player's language when the screen starts; the default language's where a language has none.</summary>
public sealed class LocalizedImage : Behaviour
{
    /// <summary>The pictures by language code; a language may be missing.</summary>
    public Dictionary<string, Texture2D?> textures = new(StringComparer.Ordinal);

    protected override void Start()
    {
        var language = PlayerPrefs.GetString(PrefKeys.Language, LanguageList.Default);
        var texture = (textures.GetValueOrDefault(language) ?? textures.GetValueOrDefault(LanguageList.Default));
        if (texture is null) return;
        if (GetComponent<Image>() is Image image)
            image.Sprite = new Sprite(texture, new Rect(0, 0, texture.Width, texture.Height), 0.5f, 0.5f, 100f);
        else if (GetComponent<RawImage>() is RawImage raw)
            raw.Texture = texture;
    }
}
