using System.Text;
using RampFling.Game.Tests.Missions;

namespace RampFling.Bench;

/// <summary>
/// Damaged inputs made from valid ones: bytes flipped, replaced, cut, inserted, repeated and spliced, huge
/// length prefixes, and plain noise; for JSON also whole tokens swapped for odd values.
/// </summary>
internal static class RobustnessMutator
{
    private static readonly string[] OddJson =
    [
        "null", "true", "false", "0", "-0", "-1", "1.5", "1e400", "-1e400", "1e-400", "2147483647", "2147483648", "-2147483649",
        "9223372036854775807", "9223372036854775808", "-9223372036854775809", "123456789012345678901234567890", "0.1e1",
        "NaN", "Infinity", "\"NaN\"", "\"Infinity\"", "\"-Infinity\"", "\"\"", "\" \"", "\"\\u0000\"", "\"\\ud800\"", "\"\\udc00x\"",
        "\"\\n[error] forged\"", "\"../../../etc/passwd\"", "\"/tmp\"", "\"C:\\\\x\"", "\"%s%n\"", "\"{0}\"", "\"\u00e9\u2713\ud83d\ude00\"",
        "[]", "{}", "[null]", "{\"a\":1,\"a\":2}", "[1,2,3]", "{\"configs\":[{\"name\":null,\"enable\":true}]}",
        new string('[', 200) + new string(']', 200), new string('[', 5000), "\"" + new string('x', 70_000) + "\"",
        "\"" + string.Concat(Enumerable.Repeat("\\u00e9", 2000)) + "\"",
    ];

    /// <summary>
    /// A damaged copy of one of <paramref name="seeds"/>, or noise: the mission file's byte damage (flips, odd
    /// values, cuts, inserts, splices, 7-bit length prefixes), then now and then a 32-bit length prefix
    /// claiming a huge count or growth past any sane size of the file.
    /// </summary>
    public static byte[] MutateBytes(Random rng, IReadOnlyList<byte[]> seeds)
    {
        var data = new List<byte>(MissionFileMutator.Mutate(rng, seeds));
        var at = data.Count == 0 ? 0 : rng.Next(data.Count);
        switch (rng.Next(10))
        {
            case 0:
                data.InsertRange(at, [0xFF, 0xFF, 0xFF, 0x7F]);
                break;
            case 1 when rng.Next(8) == 0:
                data.InsertRange(at, new byte[1 + rng.Next(300_000)]);
                break;
        }
        return [.. data];
    }

    /// <summary>A damaged copy of one of the JSON <paramref name="seeds"/>: half the time token by token, else byte by byte.</summary>
    public static byte[] MutateJson(Random rng, IReadOnlyList<string> seeds)
    {
        if (rng.Next(2) == 0)
            return MutateBytes(rng, seeds.Select(s => Encoding.UTF8.GetBytes(s)).ToArray());
        var tokens = Tokens(seeds[rng.Next(seeds.Count)]);
        var steps = 1 + rng.Next(3);
        for (var s = 0; s < steps && tokens.Count > 0; s++)
        {
            var at = rng.Next(tokens.Count);
            switch (rng.Next(5))
            {
                case 0 or 1:
                    tokens[at] = OddJson[rng.Next(OddJson.Length)];
                    break;
                case 2:
                    tokens.RemoveAt(at);
                    break;
                case 3:
                    tokens.Insert(at, tokens[rng.Next(tokens.Count)]);
                    break;
                default:
                    var other = rng.Next(tokens.Count);
                    (tokens[at], tokens[other]) = (tokens[other], tokens[at]);
                    break;
            }
        }
        var text = string.Concat(tokens);
        return rng.Next(10) == 0 ? [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes(text)] : Encoding.UTF8.GetBytes(text);
    }

    /// <summary>One odd text for a command-line value.</summary>
    public static string OddText(Random rng)
    {
        string[] odd =
        [
            "", " ", "-", "--", "---", "-x", "--x", "-1", "0", "1", "7", "11", "12", "65", "2147483647", "2147483648", "-2147483649",
            "99999999999999999999", "1e3", "0x10", "+5", " 5", "5 ", "\u0661\u0662", "NaN", "x", "\0", "a\0b", "/nonexistent/dir/x",
            "/", ".", "..", "../../x", "/proc/self/mem", "/dev/null", "@args.rsp", "KEY=", "=v", "a=b=c", "GameCoins=-5", "GameCoins=1.5",
            "GameCoins=NaN", "v1=99999999999", "3x", "x3", "64x64", "63x64", "16385x100", "0x0", "1280X720", "Loading", "GameScene",
            "Showcase", "Bootstrap", "android", "ANDROID", "ios ", "normal", "slow", "ok", "throttle", "C:\\x", "\t", "\u00e9\u2713",
            "\ud800", new string('9', 400), new string('x', 100_000), "--help", "-h", "--version", "-?",
        ];
        return rng.Next(8) == 0 ? RandomText(rng) : odd[rng.Next(odd.Length)];
    }

    private static string RandomText(Random rng)
    {
        var chars = new char[rng.Next(1, 40)];
        for (var i = 0; i < chars.Length; i++)
            chars[i] = (char)(rng.Next(4) == 0 ? rng.Next(0, 0xFFFF) : rng.Next(32, 127));
        return new string(chars);
    }

    /// <summary>JSON split into strings, bare words or numbers, and single punctuation or space runs.</summary>
    private static List<string> Tokens(string json)
    {
        var tokens = new List<string>();
        var i = 0;
        while (i < json.Length)
        {
            var start = i;
            var c = json[i];
            if (c == '"')
            {
                i++;
                while (i < json.Length && json[i] != '"')
                    i += json[i] == '\\' ? 2 : 1;
                i = Math.Min(i + 1, json.Length);
            }
            else if (char.IsLetterOrDigit(c) || c is '-' or '+' or '.')
            {
                while (i < json.Length && (char.IsLetterOrDigit(json[i]) || json[i] is '-' or '+' or '.'))
                    i++;
            }
            else if (char.IsWhiteSpace(c))
            {
                while (i < json.Length && char.IsWhiteSpace(json[i]))
                    i++;
            }
            else
            {
                i++;
            }
            tokens.Add(json[start..i]);
        }
        return tokens;
    }
}
