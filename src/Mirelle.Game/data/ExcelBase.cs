using System.Globalization;
using System.Reflection;
using System.Text;
using Mirelle.Engine.Assets;
using Mirelle.Engine.Localization;

namespace Mirelle.Game;

/// <summary>Base of every table row. Rows are plain records: public fields only, first field <c>id</c>.</summary>
public abstract class ExcelItemBase { }

/// <summary>Base of every table: the rows in file order (<see cref="items"/>) and, per table, an index by id.</summary>
public abstract class ExcelDataBase<T> : Asset where T : ExcelItemBase
{
    public T[] items = Array.Empty<T>();

    /// <summary>The built-in resource the table is read from.</summary>
    public abstract string TableName { get; }

    /// <summary>Rebuilds the index from <see cref="items"/>; two rows with one id throw.</summary>
    public abstract void Init();

    protected void AddRow<TKey>(Dictionary<TKey, T> dic, TKey id, T row) where TKey : notnull
    {
        if (!dic.TryAdd(id, row))
            throw new ConfigTableException($"table \"{TableName}\": duplicate id {id}");
    }
}

/// <summary>A configuration table that cannot be used: missing, malformed or with duplicate ids.</summary>
public sealed class ConfigTableException : Exception
{
    public ConfigTableException(string message, Exception? inner = null) : base(message, inner) { }
}

/// <summary>Reads a table from its CSV form: UTF-8, first record = field names of the row class (in any order,
/// each exactly once), one record per row. Fields are int32 (decimal), bool (1/0/true/false) or text.
/// Rows are numbered like spreadsheet rows: the header is row 1.</summary>
public static class ExcelTableReader
{
    private static readonly Dictionary<Type, FieldInfo[]> FieldCache = new();

    public static TData Read<TData, TItem>(string name, byte[] bytes)
        where TData : ExcelDataBase<TItem>, new() where TItem : ExcelItemBase, new()
    {
        var table = new TData { Name = name };
        table.items = ReadRows<TItem>(name, Encoding.UTF8.GetString(bytes));
        return table;
    }

    public static TItem[] ReadRows<TItem>(string name, string csv) where TItem : ExcelItemBase, new()
    {
        List<List<string>> records;
        try
        {
            records = Csv.Parse(csv);
        }
        catch (FormatException e)
        {
            throw new ConfigTableException($"table \"{name}\": {e.Message}", e);
        }
        var fields = FieldsOf(typeof(TItem));
        if (records.Count == 0) throw new ConfigTableException($"table \"{name}\": no header row");

        var header = records[0];
        var columnOf = new int[fields.Length];
        Array.Fill(columnOf, -1);
        for (var c = 0; c < header.Count; c++)
        {
            var h = header[c].Trim();
            var f = Array.FindIndex(fields, x => x.Name == h);
            if (f < 0) throw new ConfigTableException($"table \"{name}\": column \"{h}\" is not a field of {typeof(TItem).Name}");
            if (columnOf[f] >= 0) throw new ConfigTableException($"table \"{name}\": column \"{h}\" appears twice");
            columnOf[f] = c;
        }
        for (var f = 0; f < fields.Length; f++)
            if (columnOf[f] < 0) throw new ConfigTableException($"table \"{name}\": field \"{fields[f].Name}\" has no column");

        var rows = new TItem[records.Count - 1];
        for (var r = 1; r < records.Count; r++)
        {
            var rec = records[r];
            if (rec.Count != header.Count)
                throw new ConfigTableException($"table \"{name}\" row {r + 1}: {rec.Count} fields, the header has {header.Count}");
            var row = new TItem();
            for (var f = 0; f < fields.Length; f++)
            {
                var fi = fields[f];
                var text = rec[columnOf[f]];
                fi.SetValue(row, Convert(name, r + 1, fi, text));
            }
            rows[r - 1] = row;
        }
        return rows;
    }

    private static object Convert(string table, int row, FieldInfo field, string text)
    {
        if (field.FieldType == typeof(string)) return text;
        var t = text.Trim();
        if (field.FieldType == typeof(int))
        {
            if (int.TryParse(t, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var i)) return i;
            throw new ConfigTableException($"table \"{table}\" row {row} field {field.Name}: \"{text}\" is not an integer");
        }
        if (field.FieldType == typeof(bool))
        {
            if (t == "1" || t.Equals("true", StringComparison.OrdinalIgnoreCase)) return true;
            if (t == "0" || t.Equals("false", StringComparison.OrdinalIgnoreCase)) return false;
            throw new ConfigTableException($"table \"{table}\" row {row} field {field.Name}: \"{text}\" is not a bool (1/0/true/false)");
        }
        throw new ConfigTableException($"table \"{table}\": field {field.Name} has an unsupported type {field.FieldType.Name}");
    }

    private static FieldInfo[] FieldsOf(Type t)
    {
        lock (FieldCache)
        {
            if (!FieldCache.TryGetValue(t, out var f))
            {
                f = t.GetFields(BindingFlags.Public | BindingFlags.Instance).OrderBy(x => x.MetadataToken).ToArray();
                FieldCache[t] = f;
            }
            return f;
        }
    }
}
