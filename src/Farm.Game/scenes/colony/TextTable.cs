using System.Globalization;

namespace Farm;

/// <summary>
/// A readable data table: lines of cells separated by spaces, lined up in columns by eye. Lines starting with '#'
/// and blank lines are comments; the first other line names the columns. A cell "-" means no value.
/// Problems are collected in <see cref="Errors"/> with their line numbers instead of being thrown.
/// </summary>
public sealed class TextTable
{
    private readonly Dictionary<string, int> _columns = new(StringComparer.OrdinalIgnoreCase);
    private readonly List<Row> _rows = new();

    private TextTable(string name) => Name = name;

    public string Name { get; }

    public IReadOnlyList<Row> Rows => _rows;

    public List<string> Errors { get; } = new();

    public static TextTable Parse(string name, string text)
    {
        var table = new TextTable(name);
        var lines = text.Split('\n');
        bool header = false;
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i].Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            var cells = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (!header)
            {
                for (int c = 0; c < cells.Length; c++) table._columns[cells[c]] = c;
                header = true;
                continue;
            }

            if (cells.Length != table._columns.Count)
            {
                table.Errors.Add($"{name} line {i + 1}: {cells.Length} cells where the header has {table._columns.Count}");
                continue;
            }

            table._rows.Add(new Row(table, cells, i + 1));
        }

        if (!header) table.Errors.Add($"{name}: no header line");
        return table;
    }

    /// <summary>One data line; its getters record a problem and give a fallback when a cell does not read.</summary>
    public sealed class Row
    {
        private readonly TextTable _table;
        private readonly string[] _cells;

        internal Row(TextTable table, string[] cells, int line)
        {
            _table = table;
            _cells = cells;
            Line = line;
        }

        public int Line { get; }

        /// <summary>The cell of <paramref name="column"/>, or null for "-" or a column the table lacks.</summary>
        public string? Text(string column)
        {
            if (!_table._columns.TryGetValue(column, out int c))
            {
                Problem($"no column '{column}'");
                return null;
            }

            return _cells[c] == "-" ? null : _cells[c];
        }

        public string Required(string column)
        {
            var text = Text(column);
            if (text == null) Problem($"'{column}' is empty");
            return text ?? "";
        }

        public float Float(string column, float fallback = 0f)
        {
            var text = Text(column);
            if (text == null) return fallback;
            if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float v)) return v;
            Problem($"'{column}' is not a number: {text}");
            return fallback;
        }

        public float? OptionalFloat(string column)
        {
            var text = Text(column);
            return text == null ? null : Float(column);
        }

        public int Int(string column, int fallback = 0)
        {
            var text = Text(column);
            if (text == null) return fallback;
            if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v)) return v;
            Problem($"'{column}' is not a whole number: {text}");
            return fallback;
        }

        public Color Colour(string column)
        {
            var text = Text(column);
            if (Color.TryParseHex(text) is { } c) return c;
            Problem($"'{column}' is not a colour: {text}");
            return Color.White;
        }

        public T Enum<T>(string column, T fallback) where T : struct, System.Enum
        {
            var text = Text(column);
            if (text != null && System.Enum.TryParse(text, ignoreCase: true, out T v) && System.Enum.IsDefined(v)) return v;
            Problem($"'{column}' is not one of {string.Join(", ", System.Enum.GetNames<T>())}: {text}");
            return fallback;
        }

        public void Problem(string what) => _table.Errors.Add($"{_table.Name} line {Line}: {what}");
    }
}
