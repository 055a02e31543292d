using System.Collections;
using Vantorel.Engine;
using Vantorel.Game.Scripts.Model;

namespace Vantorel.Game.Scripts;

/// <summary>Switches the language later on and reopens "Start" so every label is localized again.</summary>
public sealed class ChangeLanguage : Behaviour
{
    public void button(string loc)
    {
        Languages.Choose(Runtime, PlayerPrefs, loc);
        StartCoroutine(GO());
    }

    public void cycleLanguage() => button(Languages.Next(PlayerPrefs.GetString(PrefKeys.Language, PrefKeys.LanguageDefault)));

    public IEnumerator GO() => Languages.OpenStartWhenReady(Runtime);
}
