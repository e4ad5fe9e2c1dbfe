namespace Pottlewick.Services.Common;

/// <summary>Turns a byte offset in a UTF-8 file into the 1-based line and column a person looks for.</summary>
internal static class TextPosition
{
    public static (int Line, int Column) Of(ReadOnlySpan<byte> utf8, long offset)
    {
        int line = 1;
        int column = 1;
        long end = Math.Min(offset, utf8.Length);
        for (int i = 0; i < end; i++)
        {
            if (utf8[i] == (byte)'\n')
            {
                line++;
                column = 1;
            }
            else if ((utf8[i] & 0xC0) != 0x80)
            {
                // Continuation bytes of a multi-byte character do not start a new column.
                column++;
            }
        }

        return (line, column);
    }
}
