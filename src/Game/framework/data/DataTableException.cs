#nullable enable

namespace Game.Framework.Data;

// A data table that is missing, is not valid JSON, does not fit its row kind or repeats a DataId.
public sealed class DataTableException : Exception
{
    public string TableName { get; }

    public DataTableException(string tableName, string problem, Exception? inner = null)
        : base($"Data table \"{tableName}\": {problem}", inner)
    {
        TableName = tableName;
    }
}
