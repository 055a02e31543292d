using System.Globalization;

namespace Vantorel.Game.Scripts.Model;

/// <summary>A question group or a level: a row of grupos or niveis.</summary>
public class Group
{
    public int id { get; set; }
    public string? nome { get; set; }

    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "Grupo {0}: {1}", id, nome);
}
