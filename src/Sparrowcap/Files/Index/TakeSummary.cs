using System.Text.Json;
using System.Text.Json.Nodes;
using Sparrowcap.Platform.Storage;

namespace Sparrowcap.Files.Index;

/// <summary>
/// What the browser shows of a recording's take, read from the "take" member of its manifest (TIMESTAMP_meta.json):
/// the slate, the take number and the star. Recordings made before takes were named have none.
/// </summary>
public sealed record TakeSummary(string Slate, int Number, bool Star)
{
    /// <summary>"Scene 12 · Take 3", or "Take 3" without a slate.</summary>
    public string Label => (Slate.Length > 0 ? Slate + " · " : "") + "Take " + Number.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The take the manifest at <paramref name="path"/> names; null without one, or when the file cannot be read as a manifest.</summary>
    public static TakeSummary? Read(IFileSystem files, string path)
    {
        try
        {
            return Parse(files.ReadAllBytes(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidOperationException)
        {
            return null;
        }
    }

    // Reads up to the "take" member and no further: thousands of manifests are read when the browser opens.
    private static TakeSummary? Parse(ReadOnlySpan<byte> manifest)
    {
        var reader = new Utf8JsonReader(manifest);
        if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
        {
            return null;
        }
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            bool isTake = reader.ValueTextEquals("take"u8);
            reader.Read();
            if (!isTake)
            {
                reader.Skip();
                continue;
            }
            if (reader.TokenType != JsonTokenType.StartObject)
            {
                return null;
            }
            string slate = "";
            int number = 1;
            bool star = false;
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                string member = reader.GetString()!;
                reader.Read();
                switch (member)
                {
                    case "slate" when reader.TokenType == JsonTokenType.String:
                        slate = reader.GetString()!;
                        break;
                    case "number" when reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out int n):
                        number = n;
                        break;
                    case "star":
                        star = reader.TokenType == JsonTokenType.True;
                        break;
                    default:
                        reader.Skip();
                        break;
                }
            }
            return new TakeSummary(slate, number, star);
        }
        return null;
    }

    /// <summary>
    /// Stars the take of the manifest at <paramref name="path"/> or takes its star away: the manifest is rewritten
    /// atomically with every other member kept as it was; the streams are not touched.
    /// </summary>
    /// <exception cref="IOException">The manifest cannot be read, names no take, or cannot be written.</exception>
    public static void SetStar(IFileSystem files, string path, bool star)
    {
        JsonObject root;
        try
        {
            root = JsonNode.Parse(files.ReadAllBytes(path))?.AsObject() ?? throw new IOException("the manifest is empty");
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            throw new IOException($"the manifest is not JSON: {e.Message}", e);
        }
        if (root["take"] is not JsonObject take)
        {
            throw new IOException("the recording names no take (it was made before takes were named)");
        }
        take["star"] = star;
        var buffer = new System.Buffers.ArrayBufferWriter<byte>(4096);
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            root.WriteTo(writer);
        }
        // Written as the app writes manifests: compact, the texts readable, one line feed at the end.
        files.WriteAllBytesAtomically(path, [.. buffer.WrittenSpan, (byte)'\n']);
    }
}
