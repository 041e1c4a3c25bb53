using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Qorv.advertisement;

/// <summary>
/// Masks the TopOn app keys of an advert configuration text before it is logged. The keys are found by their
/// parsed value (the part after "|" of a TopOn vendor's "appid", however the JSON spells it: escapes such as
/// \u0053 or \/ included), and every string of the text that holds one is written again with the key masked.
/// A text that is not complete JSON is read as far as it goes; the rest has the keys found so far masked, and
/// an app key cut off by the end of the text is masked whole.
/// </summary>
internal static class AdvertLogMask
{
    private const string KeyName = "name";
    private const string KeyAppId = "appid";

    private static readonly JavaScriptEncoder Readable = JavaScriptEncoder.UnsafeRelaxedJsonEscaping;

    public static string ConfigText(string? text)
    {
        if (string.IsNullOrEmpty(text)) return text ?? "";
        var bytes = Encoding.UTF8.GetBytes(text);
        var keys = FindKeys(bytes, out var cutOffKey, out var badAppId);
        if (keys.Count == 0 && !cutOffKey && !badAppId) return text;
        return Mask(bytes, keys, cutOffKey);
    }

    private sealed class Frame
    {
        public bool IsObject;
        public string? Property;
        public string? Name;
        public string? AppId;
    }

    /// <summary>The app keys of the TopOn vendors (and of vendors whose name the text never reached).</summary>
    private static List<string> FindKeys(byte[] bytes, out bool cutOffKey, out bool badAppId)
    {
        var keys = new List<string>();
        var stack = new Stack<Frame>();
        cutOffKey = false;
        badAppId = false;
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { MaxDepth = 256 });
        bool complete = false;
        try
        {
            while (reader.Read())
            {
                switch (reader.TokenType)
                {
                    case JsonTokenType.StartObject:
                    case JsonTokenType.StartArray:
                        stack.Push(new Frame { IsObject = reader.TokenType == JsonTokenType.StartObject });
                        break;
                    case JsonTokenType.EndObject:
                    case JsonTokenType.EndArray:
                        var done = stack.Pop();
                        AddKey(done, keys, nameKnown: true);
                        ClearProperty(stack);
                        break;
                    case JsonTokenType.PropertyName:
                        if (stack.TryPeek(out var owner)) owner.Property = TryString(ref reader);
                        break;
                    case JsonTokenType.String:
                        if (stack.TryPeek(out var frame) && frame.IsObject)
                        {
                            if (frame.Property == KeyName) frame.Name = TryString(ref reader);
                            else if (frame.Property == KeyAppId) badAppId |= (frame.AppId = TryString(ref reader)) is null;
                        }
                        ClearProperty(stack);
                        break;
                    default:
                        ClearProperty(stack);
                        break;
                }
            }
            complete = true;
        }
        catch (JsonException)
        {
            // read as far as the text goes
        }
        if (!complete)
        {
            foreach (var open in stack) AddKey(open, keys, nameKnown: false);
            cutOffKey = stack.TryPeek(out var last) && last.IsObject && last.Property == KeyAppId && last.AppId is null &&
                        last.Name is null or AdvertManager.ADSOURCE_TOPON;
        }
        return keys;
    }

    private static void ClearProperty(Stack<Frame> stack)
    {
        if (stack.TryPeek(out var f)) f.Property = null;
    }

    private static void AddKey(Frame f, List<string> keys, bool nameKnown)
    {
        if (!f.IsObject || f.AppId is null) return;
        if (f.Name != AdvertManager.ADSOURCE_TOPON && (nameKnown || f.Name is not null)) return;
        int bar = f.AppId.IndexOf('|');
        if (bar < 0 || bar + 1 >= f.AppId.Length) return;
        var key = f.AppId[(bar + 1)..];
        if (!keys.Contains(key, StringComparer.Ordinal)) keys.Add(key);
    }

    private static string? TryString(ref Utf8JsonReader reader)
    {
        try { return reader.GetString(); }
        catch (InvalidOperationException) { return null; }
    }

    /// <summary>Every string token that holds a key is written again with the key masked; the rest stays byte for byte.</summary>
    private static string Mask(byte[] bytes, List<string> keys, bool cutOffKey)
    {
        var output = new MemoryStream(bytes.Length + 16);
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { MaxDepth = 256 });
        int copied = 0, good = 0;
        bool afterAppId = false;
        try
        {
            while (reader.Read())
            {
                good = (int)reader.BytesConsumed;
                bool isText = reader.TokenType is JsonTokenType.PropertyName or JsonTokenType.String;
                bool appIdValue = afterAppId && reader.TokenType == JsonTokenType.String;
                if (!isText || reader.HasValueSequence)
                {
                    afterAppId = false;
                    continue;
                }
                var value = TryString(ref reader);
                afterAppId = reader.TokenType == JsonTokenType.PropertyName && value == KeyAppId;
                int start = (int)reader.TokenStartIndex;
                int length = reader.ValueSpan.Length + 2;
                string? replacement = null;
                if (value is null)
                {
                    // an app id that is not valid text: its raw key is masked whole
                    if (appIdValue) replacement = MaskCutOffKey(Encoding.UTF8.GetString(bytes, start, length - 1)) + "\"";
                }
                else if (MaskKeys(value, keys) is var masked && !ReferenceEquals(masked, value))
                {
                    replacement = "\"" + JsonEncodedText.Encode(masked, Readable).Value + "\"";
                }
                if (replacement is null) continue;
                output.Write(bytes, copied, start - copied);
                output.Write(Encoding.UTF8.GetBytes(replacement));
                copied = start + length;
            }
            good = bytes.Length;
        }
        catch (JsonException)
        {
            // the rest is not JSON: masked as plain text below
        }
        output.Write(bytes, copied, Math.Max(0, good - copied));
        var tail = Encoding.UTF8.GetString(bytes, Math.Max(copied, good), bytes.Length - Math.Max(copied, good));
        if (cutOffKey) tail = MaskCutOffKey(tail);
        output.Write(Encoding.UTF8.GetBytes(MaskKeys(MaskTornString(tail, keys), keys)));
        return Encoding.UTF8.GetString(output.ToArray());
    }

    private static string MaskKeys(string value, List<string> keys)
    {
        var result = value;
        foreach (var key in keys)
            if (result.Contains(key, StringComparison.Ordinal))
                result = result.Replace(key, AdvertManager.MaskSecret(key), StringComparison.Ordinal);
        return result;
    }

    /// <summary>The text ends inside a string: the string is read as far as it goes and written again when it holds a key.</summary>
    private static string MaskTornString(string tail, List<string> keys)
    {
        int quote = tail.IndexOf('"');
        if (quote < 0 || keys.Count == 0) return tail;
        var torn = tail[(quote + 1)..];
        // drop an escape cut in half, then read what is left as a whole string
        for (int cut = 0; cut <= 6 && cut <= torn.Length; cut++)
        {
            string? value;
            try { value = JsonSerializer.Deserialize<string>("\"" + torn[..^cut] + "\""); }
            catch (JsonException) { continue; }
            if (value is null) return tail;
            var masked = MaskKeys(value, keys);
            return ReferenceEquals(masked, value) ? tail : tail[..(quote + 1)] + JsonEncodedText.Encode(masked, Readable).Value;
        }
        return tail;
    }

    /// <summary>The text ends inside a TopOn "appid": what follows its "|" is masked whole.</summary>
    private static string MaskCutOffKey(string tail)
    {
        int bar = tail.IndexOf('|');
        return bar < 0 ? tail : tail[..(bar + 1)] + "****";
    }
}
