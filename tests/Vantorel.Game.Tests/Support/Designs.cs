using Vantorel.Game.Scripts.Localization;
using Xunit;

namespace Vantorel.Game.Tests.Support;

/// <summary>The two designs every screen has, for tables of test cases over them.</summary>
public static class Designs
{
    public static readonly string[] Both = ["landscape", "portrait"];

    /// <summary>Each design with each language: (layout, language).</summary>
    public static TheoryData<string, string> WithLanguages()
    {
        var data = new TheoryData<string, string>();
        foreach (var layout in Both)
            foreach (var language in LanguageList.Codes)
                data.Add(layout, language);
        return data;
    }
}
