namespace Farm.Desktop.Rendering;

/// <summary>The characters every font is loaded with.</summary>
internal static class Charset
{
    public static readonly int[] Codepoints = Build();

    private static int[] Build()
    {
        var set = new SortedSet<int>();
        void Range(int from, int to)
        {
            for (int c = from; c <= to; c++) set.Add(c);
        }

        Range(0x20, 0x7E);
        Range(0xA0, 0xFF);
        // Latin Extended-A and the start of Extended-B: Ă ă Đ đ Ĩ ĩ Ũ ũ Ơ ơ Ư ư.
        Range(0x100, 0x1B0);
        // Combining tone marks, for any text that reaches the screen undecomposed.
        foreach (int c in new[] { 0x300, 0x301, 0x303, 0x309, 0x323 }) set.Add(c);
        // Latin Extended Additional: the Vietnamese letters with tone marks (Ạ … ỹ).
        Range(0x1EA0, 0x1EF9);
        foreach (char c in "–—‘’“”•…‹›€₫™←↑→↓−×÷∞★☆✓✔✕✖♥❤⚡⏱▶◀●○■□▲▼♪♫") set.Add(c);
        return set.ToArray();
    }
}
