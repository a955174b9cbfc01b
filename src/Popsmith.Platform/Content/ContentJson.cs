using System.Buffers;
using System.Text;
using System.Text.Json;

namespace Popsmith.Platform.Content;

/// <summary>
/// Content files are plain standard JSON in UTF-8, read the way every other JSON tool reads them: no comments,
/// no trailing commas (notes go in "$comment" keys), no byte-order mark. A file that breaks one of these is
/// named with what is wrong and where, instead of a reader's message about an invalid start of a value.
/// </summary>
internal static class ContentJson
{
    private static readonly JsonDocumentOptions Strict = new()
    {
        AllowTrailingCommas = false,
        CommentHandling = JsonCommentHandling.Disallow,
        MaxDepth = 64,
    };

    private static readonly byte[] ByteOrderMark = [0xEF, 0xBB, 0xBF];

    public static bool TryParse(byte[] bytes, out JsonDocument? document, out string error)
    {
        document = null;
        if (bytes.AsSpan().StartsWith(ByteOrderMark))
        {
            error = "starts with a byte-order mark (EF BB BF); save it as UTF-8 without one";
            return false;
        }

        if (!TryFindInvalidUtf8(bytes, out var offset))
        {
            error = $"not UTF-8 text: byte {offset} (line {LineAt(bytes, offset)}) is 0x{bytes[offset]:X2}, which starts or continues no character";
            return false;
        }

        try
        {
            document = JsonDocument.Parse(bytes, Strict);
            error = "";
            return true;
        }
        catch (JsonException e)
        {
            error = $"not valid JSON at line {(e.LineNumber ?? 0) + 1}: {e.Message}";
            return false;
        }
    }

    /// <summary>True for valid UTF-8; otherwise <paramref name="offset"/> is the first byte that does not fit.</summary>
    public static bool TryFindInvalidUtf8(ReadOnlySpan<byte> bytes, out int offset)
    {
        offset = 0;
        while (offset < bytes.Length)
        {
            var status = Rune.DecodeFromUtf8(bytes[offset..], out _, out var consumed);
            if (status != OperationStatus.Done)
            {
                return false;
            }

            offset += consumed;
        }

        return true;
    }

    private static int LineAt(ReadOnlySpan<byte> bytes, int offset) => bytes[..offset].Count((byte)'\n') + 1;
}
