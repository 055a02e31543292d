using System.Text.RegularExpressions;

namespace Vantorel.Content.Typography;

/// <summary>
/// Words of the register a language's texts do not use: Portuguese is Brazilian, Spanish Latin American. Each
/// entry is a whole word (any case) with the word the bank uses instead. The lists hold only words that have no
/// other meaning in the bank's register, so that the check never flags a right text.
/// </summary>
public static partial class RegisterRules
{
    private static readonly IReadOnlyDictionary<string, IReadOnlyList<(string Word, string Use)>> Words =
        new Dictionary<string, IReadOnlyList<(string, string)>>
        {
            ["PT"] =
            [
                ("ecrã", "tela"), ("ecrãs", "telas"), ("comboio", "trem"), ("comboios", "trens"),
                ("equipa", "equipe"), ("equipas", "equipes"), ("telemóvel", "celular"), ("telemóveis", "celulares"),
                ("autocarro", "ônibus"), ("Chéquia", "Tchéquia"), ("pequeno-almoço", "café da manhã"),
                ("guarda-redes", "goleiro"), ("casa de banho", "banheiro"), ("frigorífico", "geladeira"),
            ],
            ["SP"] =
            [
                ("ordenador", "computadora"), ("ordenadores", "computadoras"), ("teléfono móvil", "celular"),
                ("teléfonos móviles", "celulares"), ("zumo", "jugo"), ("vosotros", "ustedes"),
                ("patata", "papa"), ("patatas", "papas"),
            ],
        };

    /// <summary>The first word of the wrong register in <paramref name="text"/>, or null.</summary>
    public static string? Problem(string language, string text)
    {
        if (!Words.TryGetValue(language, out var words)) return null;
        foreach (var (word, use) in words)
        {
            if (Regex.IsMatch(text, $@"(?<![\p{{L}}-]){Regex.Escape(word)}(?![\p{{L}}-])", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant))
                return $"register: \"{word}\" is not the bank's {(language == "PT" ? "Brazilian Portuguese" : "Latin American Spanish")}; use \"{use}\"";
        }
        return null;
    }
}
