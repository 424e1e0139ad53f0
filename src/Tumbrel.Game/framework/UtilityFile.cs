using System.Text;
using Tumbrel.Engine;

namespace Varrow;

/// <summary>
/// Reads the game's comma-separated tables. Rows end at CR (an LF right after it belongs to the line end;
/// any other LF is cell text), cells are split at commas, and a cell that starts with a quote may hold
/// commas, line ends and doubled quotes. Cell text is kept exactly as written.
/// </summary>
public static class UtilityFile
{
    private const char Comma = ',';
    private const char CarriageReturn = '\r';
    private const char LineFeed = '\n';
    private const char Quote = '"';

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>The rows of <paramref name="text"/>; null when there is no text, an empty table for an empty text.</summary>
    public static List<List<string>>? Decode(string? text)
    {
        if (text is null)
        {
            return null;
        }
        var table = new List<List<string>>();
        var row = new List<string>();
        var cell = new StringBuilder();
        var cellStart = true;
        var inQuotes = false;
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (inQuotes)
            {
                if (c == Quote)
                {
                    if (i + 1 < text.Length && text[i + 1] == Quote)
                    {
                        cell.Append(Quote);
                        i++;
                    }
                    else
                    {
                        inQuotes = false;
                    }
                }
                else
                {
                    cell.Append(c);
                }
                continue;
            }
            switch (c)
            {
                case CarriageReturn:
                    row.Add(cell.ToString());
                    cell.Clear();
                    table.Add(row);
                    row = new List<string>();
                    if (i + 1 < text.Length && text[i + 1] == LineFeed)
                    {
                        i++;
                    }
                    cellStart = true;
                    break;
                case Quote when cellStart:
                    inQuotes = true;
                    break;
                case Comma:
                    row.Add(cell.ToString());
                    cell.Clear();
                    cellStart = true;
                    break;
                default:
                    cell.Append(c);
                    cellStart = false;
                    break;
            }
        }
        if (cell.Length > 0)
        {
            row.Add(cell.ToString());
        }
        else if (cellStart && row.Count > 0)
        {
            row.Add("");
        }
        if (row.Count > 0)
        {
            table.Add(row);
        }
        return table;
    }

    /// <summary>
    /// The rows of the built-in text resource <paramref name="filename"/> (a path without extension, e.g.
    /// "Configure/Line"); null when there is no such resource or its bytes are not UTF-8 text (logged: the
    /// table then stays empty, which the game must hear of).
    /// </summary>
    public static List<List<string>>? DecodeByTextAsset(string filename)
    {
        var asset = Resources.LoadText(filename);
        if (asset is null)
        {
            return null;
        }
        if (!IsText(asset.Bytes))
        {
            Log.Write(filename + " is not UTF-8 text; the table is left empty");
            return null;
        }
        return Decode(asset.Text);
    }

    private static bool IsText(byte[] bytes)
    {
        try
        {
            StrictUtf8.GetCharCount(bytes);
        }
        catch (DecoderFallbackException)
        {
            return false;
        }
        return Array.IndexOf(bytes, (byte)0) < 0;
    }
}
