/*
 * Turns a table's CSV text into rows that can be looked up by id, checking it against a given list
 * of fields. Parse works in two stages: header faults are all reported and then end the parse with
 * null, while row faults are reported and parsing goes on. A returned table may therefore still
 * contain bad cells, and callers learn of them only through the errors on ctx.
 */
using System.Globalization;
using Mirelle.Engine.Localization;

namespace Mirelle.ContentBuilder.Tables;

/// <summary>One row of a table: its line number in the file and its cells by field.</summary>
public sealed class Row
{
    /// <summary>
    /// Counts parsed records from 1, the header being 1, so the first data row is 2.
    /// </summary>
    public required int Number { get; init; }
    /// <summary>
    /// Values are kept as written, untrimmed; keys are the trimmed header names.
    /// </summary>
    public required Dictionary<string, string> Cells { get; init; }
    public string this[string field] => Cells[field];
}

/// <summary>A parsed table: its rows in file order and by id.</summary>
public sealed class Table
{
    public required string Name { get; init; }
    public required string File { get; init; }
    public List<Row> Rows { get; } = new();
    /// <summary>
    /// Keyed by the trimmed id text. When an id repeats, the first row keeps the entry.
    /// </summary>
    public Dictionary<string, Row> ById { get; } = new(StringComparer.Ordinal);
    /// <summary>
    /// Compares text, so an id written "007" is not found by Has(7).
    /// </summary>
    public bool Has(int id) => ById.ContainsKey(id.ToString(CultureInfo.InvariantCulture));
    public bool Has(string id) => ById.ContainsKey(id);
    public Row? Get(int id) => ById.GetValueOrDefault(id.ToString(CultureInfo.InvariantCulture));
}

/// <summary>Reads one table's CSV against its row class's fields: header, field count, integers, bools and unique ids.
/// Every fault is reported with file, row and field; a row with the wrong field count is left out.</summary>
public static class TableParser
{
    /// <summary>
    /// The fields must include "id", which is read from each row. Kind 'i' checks for an integer
    /// and 'b' for a bool; other kinds go unchecked.
    /// </summary>
    public static Table? Parse(BuildContext ctx, string name, string show, string text, (string Field, char Kind)[] fields)
    {
        List<List<string>> recs;
        try { recs = Csv.Parse(text); }
        catch (FormatException e) { ctx.Error(show, e.Message); return null; }
        if (recs.Count == 0) { ctx.Error(show, "no header row"); return null; }
        var header = recs[0].Select(h => h.Trim()).ToList();
        var ok = true;
        for (var i = 0; i < fields.Length; i++)
            if (!header.Contains(fields[i].Field)) { ctx.Error(show, $"row 1: field {fields[i].Field} has no column"); ok = false; }
        foreach (var h in header)
            if (!fields.Any(f => f.Field == h)) { ctx.Error(show, $"row 1: column \"{h}\" is not a field of {name}ExcelItem"); ok = false; }
        // A repeated column has to stop the parse, since its later cell would overwrite the
        // earlier one in the row's dictionary.
        if (header.Distinct().Count() != header.Count) { ctx.Error(show, "row 1: a column appears twice"); ok = false; }
        if (!ok) return null;
        // Only a warning, because cells are found by name and not by position.
        if (!header.SequenceEqual(fields.Select(f => f.Field)))
            ctx.Warn(show, "columns are not in the row class's field order");

        var table = new Table { Name = name, File = show };
        for (var r = 1; r < recs.Count; r++)
        {
            var rowNo = r + 1;
            // A row of the wrong length is dropped, as its cells could not be matched to columns.
            if (recs[r].Count != header.Count)
            {
                ctx.Error(show, $"row {rowNo}: {recs[r].Count} fields, the header has {header.Count}");
                continue;
            }
            var cells = new Dictionary<string, string>(StringComparer.Ordinal);
            for (var c = 0; c < header.Count; c++) cells[header[c]] = recs[r][c];
            foreach (var (field, kind) in fields)
            {
                // Trimmed for the check only, so " 5 " passes as an integer and is stored with its
                // spaces.
                var v = cells[field].Trim();
                if (kind == 'i' && !int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _))
                    ctx.Error(show, $"row {rowNo} field {field}: \"{cells[field]}\" is not an integer");
                if (kind == 'b' && v is not ("0" or "1") && !bool.TryParse(v, out _))
                    ctx.Error(show, $"row {rowNo} field {field}: \"{cells[field]}\" is not a bool (1/0/true/false)");
            }
            var row = new Row { Number = rowNo, Cells = cells };
            var id = cells["id"].Trim();
            // A duplicate is reported but still joins Rows below, so Rows can hold more entries
            // than ById.
            if (!table.ById.TryAdd(id, row))
                ctx.Error(show, $"row {rowNo} field id: duplicate id {id} (also row {table.ById[id].Number})");
            table.Rows.Add(row);
        }
        return table;
    }
}
