/*
 * Turns CSV text into records of string fields in one pass, keeping no state between calls.
 * Characters gather in one field buffer; a comma moves it into the open record, and a line end or
 * the end of the text also closes that record. A null record means none is open, so a final line
 * break adds no extra one. Records and their starting lines are appended together, so both lists
 * share indexes.
 */
using System.Text;

namespace Mirelle.Engine.Localization;

/// <summary>RFC 4180 CSV: fields separated by commas, quoted fields may hold commas, quotes ("") and line breaks.
/// A leading UTF-8 byte-order mark is skipped; CRLF and LF both end a record.</summary>
public static class Csv
{
    public static List<List<string>> Parse(string text) => Parse(text, out _);

    /// <param name="lines">for each record, the 1-based line of the text it starts on</param>
    public static List<List<string>> Parse(string text, out List<int> lines)
    {
        var records = new List<List<string>>();
        lines = new List<int>();
        var i = 0;
        if (text.Length > 0 && text[0] == '\uFEFF') i = 1;
        var line = 1;
        var field = new StringBuilder();
        List<string>? record = null;
        var recordLine = 1;
        while (i < text.Length)
        {
            if (record == null) { record = new List<string>(); recordLine = line; }
            var c = text[i];
            // A quote opens a quoted field only while the buffer is empty; later on, as in a"b, it
            // is kept as text.
            if (c == '"' && field.Length == 0)
            {
                i++;
                while (true)
                {
                    if (i >= text.Length) throw new FormatException($"line {recordLine}: unterminated quoted field");
                    var q = text[i];
                    if (q == '"')
                    {
                        // A doubled quote stands for one, so "a""b" yields a"b.
                        if (i + 1 < text.Length && text[i + 1] == '"') { field.Append('"'); i += 2; continue; }
                        i++;
                        break;
                    }
                    if (q == '\n') line++;
                    field.Append(q);
                    i++;
                }
                if (i < text.Length && text[i] != ',' && text[i] != '\r' && text[i] != '\n')
                    throw new FormatException($"line {line}: text after a closing quote");
                continue;
            }
            if (c == ',') { record.Add(field.ToString()); field.Clear(); i++; continue; }
            if (c == '\r' || c == '\n')
            {
                record.Add(field.ToString()); field.Clear();
                if (c == '\r' && i + 1 < text.Length && text[i + 1] == '\n') i++;
                i++;
                line++;
                // A single empty field means a blank line, which is dropped; a lone comma gives
                // two empty fields and is kept.
                if (!(record.Count == 1 && record[0].Length == 0)) { records.Add(record); lines.Add(recordLine); }
                record = null;
                continue;
            }
            field.Append(c);
            i++;
        }
        if (record != null)
        {
            record.Add(field.ToString());
            if (!(record.Count == 1 && record[0].Length == 0)) { records.Add(record); lines.Add(recordLine); }
        }
        return records;
    }
}
