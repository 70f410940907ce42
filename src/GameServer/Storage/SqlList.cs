using Dapper;

namespace GameServer.Storage;

/// <summary>
/// An IN list written out as one parameter per value, the form both SQLite and PostgreSQL accept (Dapper hands
/// an array to Npgsql as a single array parameter, which "IN" does not take).
/// </summary>
public static class SqlList
{
    /// <summary>"(@name0, @name1, …)" with the values added to <paramref name="parameters"/>; "(NULL)" for none.</summary>
    public static string In(string name, IReadOnlyCollection<string> values, DynamicParameters parameters)
    {
        ArgumentNullException.ThrowIfNull(values);
        ArgumentNullException.ThrowIfNull(parameters);
        if (values.Count == 0)
        {
            return "(NULL)";
        }

        var names = new List<string>(values.Count);
        var i = 0;
        foreach (var value in values)
        {
            var parameter = name + i++.ToString(System.Globalization.CultureInfo.InvariantCulture);
            parameters.Add(parameter, value);
            names.Add("@" + parameter);
        }

        return "(" + string.Join(", ", names) + ")";
    }
}
