using System.Globalization;

namespace Vantorel.Game.Scripts.Model;

/// <summary>One question of the bank: a row of perguntas, column for property.</summary>
public class Card
{
    public int id { get; set; }
    public string? enunciado { get; set; }
    public string? img_url { get; set; }
    public int nivel_id { get; set; }
    public int grupo_id { get; set; }
    public string? enunciado_a { get; set; }
    public string? imagem_a { get; set; }
    public string? enunciado_b { get; set; }
    public string? imagem_b { get; set; }
    public string? enunciado_c { get; set; }
    public string? imagem_c { get; set; }
    public string? enunciado_d { get; set; }
    public string? imagem_d { get; set; }
    public string? enunciado_e { get; set; }
    public string? imagem_e { get; set; }
    public string? correta { get; set; }
    public string? dica { get; set; }
    public string? comentario { get; set; }

    /// <summary>Text of answer n, counted from 0 (answer a); "error" outside 0 to 4.</summary>
    public string GetEnunciado(int n) => n switch
    {
        0 => enunciado_a ?? "",
        1 => enunciado_b ?? "",
        2 => enunciado_c ?? "",
        3 => enunciado_d ?? "",
        4 => enunciado_e ?? "",
        _ => "error",
    };

    /// <summary>Picture file name of answer n, counted from 0; "error" outside 0 to 4.</summary>
    public string GetImagem(int n) => n switch
    {
        0 => imagem_a ?? "",
        1 => imagem_b ?? "",
        2 => imagem_c ?? "",
        3 => imagem_d ?? "",
        4 => imagem_e ?? "",
        _ => "error",
    };

    /// <summary>List position of the right answer (0 for "a" to 3 for "d"), or -1 when the bank holds another letter.</summary>
    public int RightPosition()
    {
        if (string.IsNullOrEmpty(correta)) return -1;
        int p = correta[0] - 'a';
        return correta.Length == 1 && p is >= 0 and <= 3 ? p : -1;
    }

    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "Card Object id {0}", id);
}
