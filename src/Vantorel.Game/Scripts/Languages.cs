using System.Collections;
using Vantorel.Engine;
using Vantorel.Game.Scripts.Localization;
using Vantorel.Game.Scripts.Model;

namespace Vantorel.Game.Scripts;

/// <summary>The language steps the start-up screen and the language switch share.</summary>
public static class Languages
{
    public static IReadOnlyList<string> Codes => LanguageList.Codes;

    /// <summary>Stores the language's bank and code, and loads its texts.</summary>
    public static void Choose(Runtime runtime, IPreferences prefs, string loc)
    {
        prefs.SetString(PrefKeys.Database, PrefKeys.DatabaseFor(loc));
        prefs.SetString(PrefKeys.Language, loc);
        LocalizationManager.Of(runtime)?.LoadLocalizedText(loc + ".json");
    }

    /// <summary>The language after <paramref name="current"/> in the list's order, back to the first after the last.</summary>
    public static string Next(string current)
    {
        for (int i = 0; i < Codes.Count; i++)
            if (Codes[i] == current) return Codes[(i + 1) % Codes.Count];
        return LanguageList.Default;
    }

    /// <summary>Tests the ready flag at once, then once a frame, and opens "Start" (or the screen named) when it is set.</summary>
    public static IEnumerator OpenStartWhenReady(Runtime runtime, string screen = ScreenNames.Start)
    {
        while (true)
        {
            if (LocalizationManager.Of(runtime)?.GetIsReady() == true)
            {
                runtime.LoadScene(screen);
                yield break;
            }
            yield return null;
        }
    }
}
