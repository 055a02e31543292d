using System.Reflection;
using Dapper;

namespace Vantorel.Game.Scripts.Model;

/// <summary>
/// Result columns fill properties whose names are exactly, case for case, the column names; other columns
/// are skipped. Dapper's default map ignores case, which would let a column "Nome" fill nome.
/// </summary>
public static class ExactNameMap
{
    private static readonly object Gate = new();
    private static readonly HashSet<Type> Registered = new();

    public static void Register<T>()
    {
        lock (Gate)
        {
            if (!Registered.Add(typeof(T))) return;
            SqlMapper.SetTypeMap(typeof(T), new CustomPropertyTypeMap(typeof(T),
                (type, column) => type.GetProperty(column, BindingFlags.Public | BindingFlags.Instance)!));
        }
    }
}
