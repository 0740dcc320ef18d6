/*
 * Turns script text into a list of commands without running any of them. Parse takes each line
 * through StripComment and Split, then picks a helper by the first word; the helper checks the
 * word count before it reads an argument, then the ranges. Word lists include the command itself,
 * so the first argument is at index 1. The first bad line throws a ScriptException, so a caller
 * gets either the whole list in script order or nothing. No state is kept between calls.
 */
using System.Globalization;

namespace Kalvost.Desktop.Scripting;

/// <summary>
/// Parses the plain-text input script: one command a line, '#' starts a comment, quoted
/// arguments for texts. Any bad line fails the whole script with its number.
/// </summary>
public static class ScriptParser
{
    /// <summary>
    /// Upper bound for plain waits and also for the frame limits of waits, fights and approaches.
    /// </summary>
    public const int MaxWaitFrames = 1_000_000;
    /// <summary>
    /// Bounds X and Z separately, and also the stopping distance of approach-enemy.
    /// </summary>
    public const float MaxPlaceMetres = 10_000f;
    public const int MaxKills = 10_000;

    /// <summary>
    /// The caller decides through isKnownKey which key names exist. Command words ignore case,
    /// while arguments keep theirs.
    /// </summary>
    public static IReadOnlyList<ScriptCommand> Parse(string text, Func<string, bool> isKnownKey)
    {
        var result = new List<ScriptCommand>();
        var lines = text.ReplaceLineEndings("\n").Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            // Blank and comment lines are counted too, so the number matches what an editor shows.
            int n = i + 1;
            var words = Split(StripComment(lines[i]), n);
            if (words.Count == 0) continue;
            string verb = words[0].ToLowerInvariant();
            result.Add(verb switch
            {
                "wait" => new ScriptCommand(n, ScriptOp.Wait, Frames: Count(words, n)),
                "key" => Key(words, n, isKnownKey),
                "tap" => new ScriptCommand(n, ScriptOp.Tap, Text: KeyName(words, 1, n, isKnownKey, 2)),
                "mouse" => Point(ScriptOp.Mouse, words, n),
                "click" => Point(ScriptOp.Click, words, n),
                "click-text" => new ScriptCommand(n, ScriptOp.ClickText, Text: One(words, n, "a button text")),
                "wait-scene" => new ScriptCommand(n, ScriptOp.WaitScene, Text: One(words, n, "a scene name")),
                "screenshot" => new ScriptCommand(n, ScriptOp.Screenshot, Text: Png(words, n)),
                "quit" => Arity(words, 1, n, new ScriptCommand(n, ScriptOp.Quit)),
                "place" => Place(words, n),
                "face-nearest" => Arity(words, 1, n, new ScriptCommand(n, ScriptOp.FaceNearest)),
                "wait-until-active" => UntilActive(words, n),
                "wait-until-text" => UntilText(words, n),
                "fight-until-kills" => Fight(words, n),
                "fight-until-active" => FightUntilActive(words, n),
                "approach-enemy" => Approach(words, n),
                "fight-until-text" => FightUntilText(words, n),
                "send-message" => Message(words, n),
                _ => throw new ScriptException(n, $"unknown command '{words[0]}'"),
            });
        }
        return result;
    }

    /// <summary>
    /// Cuts the line at the first '#' outside quotes: click-text "Level #2" # go keeps "Level #2"
    /// and loses the rest. With an unclosed quote the '#' stays, and Split then judges the quote.
    /// </summary>
    private static string StripComment(string line)
    {
        bool quoted = false;
        for (int i = 0; i < line.Length; i++)
        {
            if (line[i] == '"') quoted = !quoted;
            else if (line[i] == '#' && !quoted) return line[..i];
        }
        return line;
    }

    /// <summary>
    /// Splits at white space, except that a quote at the start of a word takes everything up to the
    /// next quote as one word. A quote inside a bare word is an ordinary character, and there is no
    /// escape for a quote within quotes.
    /// </summary>
    private static List<string> Split(string line, int n)
    {
        var words = new List<string>();
        int i = 0;
        while (i < line.Length)
        {
            if (char.IsWhiteSpace(line[i])) { i++; continue; }
            if (line[i] == '"')
            {
                int end = line.IndexOf('"', i + 1);
                if (end < 0) throw new ScriptException(n, "unterminated quote");
                // An empty pair of quotes adds an empty word, which still counts as an argument;
                // helpers that need text test its length themselves.
                words.Add(line[(i + 1)..end]);
                i = end + 1;
                continue;
            }
            int start = i;
            while (i < line.Length && !char.IsWhiteSpace(line[i])) i++;
            words.Add(line[start..i]);
        }
        return words;
    }

    private static int Count(List<string> w, int n)
    {
        // Only the check is wanted here; the 0 passed in is returned and ignored.
        Arity(w, 2, n, 0);
        return Whole(w[1], 0, MaxWaitFrames, n, "wait needs a frame count");
    }

    private static int Whole(string word, int min, int max, int n, string what)
    {
        // NumberStyles.None admits digits alone, so "-1", "+5" and "1,000" are refused, and a
        // number too large for an int fails to parse. Both bounds are allowed values.
        if (!int.TryParse(word, NumberStyles.None, CultureInfo.InvariantCulture, out int value) || value < min || value > max)
            throw new ScriptException(n, $"{what} {min}..{max}, got '{word}'");
        return value;
    }

    private static ScriptCommand Place(List<string> w, int n)
    {
        if (w.Count is not (3 or 4)) throw new ScriptException(n, $"'place' takes 2 or 3 argument(s), got {w.Count - 1}");
        float heading = float.NaN;
        // The heading stays NaN only when it is left out, which means the facing is unchanged.
        // TryParse also accepts "NaN" and infinities, so IsFinite keeps a written one from passing
        // as left out.
        if (w.Count == 4 && (!float.TryParse(w[3], NumberStyles.Float, CultureInfo.InvariantCulture, out heading) || !float.IsFinite(heading) || MathF.Abs(heading) > 360f))
            throw new ScriptException(n, $"place's heading is degrees -360..360 (0 faces +Z), got '{w[3]}'");
        if (!float.TryParse(w[1], NumberStyles.Float, CultureInfo.InvariantCulture, out float x) || !float.IsFinite(x)
            || !float.TryParse(w[2], NumberStyles.Float, CultureInfo.InvariantCulture, out float z) || !float.IsFinite(z))
            throw new ScriptException(n, $"place needs two numbers (the ground's X and Z in metres), got '{w[1]}' '{w[2]}'");
        if (MathF.Abs(x) > MaxPlaceMetres || MathF.Abs(z) > MaxPlaceMetres) throw new ScriptException(n, $"place {x},{z} is more than {MaxPlaceMetres} m from the origin");
        // The ground's Z travels in the command's Y.
        return new ScriptCommand(n, ScriptOp.Place, X: x, Y: z, Heading: heading);
    }

    private static ScriptCommand UntilActive(List<string> w, int n)
    {
        if (w.Count is not (2 or 3) || w[1].Length == 0) throw new ScriptException(n, "expected 'wait-until-active PATH [FRAMES]'");
        // The limit is the optional third word; without it Limit falls back to
        // ScriptRunner.SceneTimeoutFrames.
        return new ScriptCommand(n, ScriptOp.WaitUntilActive, Text: w[1], Frames: Limit(w, 2, n));
    }

    private static ScriptCommand UntilText(List<string> w, int n)
    {
        // Only the path must be non-empty; the expected text may be an empty pair of quotes.
        if (w.Count is not (3 or 4) || w[1].Length == 0) throw new ScriptException(n, "expected 'wait-until-text PATH TEXT [FRAMES]'");
        return new ScriptCommand(n, ScriptOp.WaitUntilText, Text: w[1], Value: w[2], Frames: Limit(w, 3, n));
    }

    private static ScriptCommand Fight(List<string> w, int n)
    {
        // Unlike the waits, a fight has no default limit, so the frames must be written, and both
        // numbers start at 1.
        if (w.Count != 3) throw new ScriptException(n, "expected 'fight-until-kills KILLS FRAMES'");
        int kills = Whole(w[1], 1, MaxKills, n, "fight-until-kills needs a kill count");
        return new ScriptCommand(n, ScriptOp.FightUntilKills, Count: kills, Frames: Whole(w[2], 1, MaxWaitFrames, n, "fight-until-kills needs a frame limit"));
    }

    private static ScriptCommand FightUntilActive(List<string> w, int n)
    {
        if (w.Count != 3 || w[1].Length == 0) throw new ScriptException(n, "expected 'fight-until-active PATH FRAMES'");
        return new ScriptCommand(n, ScriptOp.FightUntilActive, Text: w[1], Frames: Whole(w[2], 1, MaxWaitFrames, n, "fight-until-active needs a frame limit"));
    }

    private static ScriptCommand Approach(List<string> w, int n)
    {
        if (w.Count != 3) throw new ScriptException(n, "expected 'approach-enemy METRES FRAMES'");
        // The comparison with 0 comes after the finite check, since NaN would pass both range
        // tests.
        if (!float.TryParse(w[1], NumberStyles.Float, CultureInfo.InvariantCulture, out float metres) || !float.IsFinite(metres) || metres <= 0 || metres > MaxPlaceMetres)
            throw new ScriptException(n, $"approach-enemy needs a distance in metres above 0, got '{w[1]}'");
        // The stopping distance travels in X; no position is involved.
        return new ScriptCommand(n, ScriptOp.ApproachEnemy, X: metres, Frames: Whole(w[2], 1, MaxWaitFrames, n, "approach-enemy needs a frame limit"));
    }

    private static ScriptCommand FightUntilText(List<string> w, int n)
    {
        if (w.Count != 4 || w[1].Length == 0) throw new ScriptException(n, "expected 'fight-until-text PATH TEXT FRAMES'");
        return new ScriptCommand(n, ScriptOp.FightUntilText, Text: w[1], Value: w[2], Frames: Whole(w[3], 1, MaxWaitFrames, n, "fight-until-text needs a frame limit"));
    }

    private static ScriptCommand Message(List<string> w, int n)
    {
        if (w.Count is not (3 or 4) || w[1].Length == 0 || w[2].Length == 0) throw new ScriptException(n, "expected 'send-message PATH METHOD [NUMBER]'");
        int? argument = null;
        if (w.Count == 4)
        {
            // A leading sign is allowed here, so -3 is valid. Leaving the number out gives null,
            // which stays distinct from sending 0.
            if (!int.TryParse(w[3], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value))
                throw new ScriptException(n, $"send-message takes a whole number after the method, got '{w[3]}'");
            argument = value;
        }
        return new ScriptCommand(n, ScriptOp.SendMessage, Text: w[1], Value: w[2], Argument: argument);
    }

    // an optional frame limit at the end of a wait; without one a wait fails as a scene wait does
    private static int Limit(List<string> w, int index, int n)
        => w.Count > index ? Whole(w[index], 1, MaxWaitFrames, n, $"{w[0]} needs a frame limit") : ScriptRunner.SceneTimeoutFrames;

    /// <summary>
    /// Direction words ignore case. The count is checked before w[1] is read; KeyName then tests
    /// the name at index 2.
    /// </summary>
    private static ScriptCommand Key(List<string> w, int n, Func<string, bool> isKnownKey)
    {
        if (w.Count != 3) throw new ScriptException(n, "expected 'key down NAME' or 'key up NAME'");
        var op = w[1].ToLowerInvariant() switch
        {
            "down" => ScriptOp.KeyDown,
            "up" => ScriptOp.KeyUp,
            _ => throw new ScriptException(n, $"expected 'down' or 'up' after 'key', got '{w[1]}'"),
        };
        return new ScriptCommand(n, op, Text: KeyName(w, 2, n, isKnownKey, 3));
    }

    /// <summary>
    /// Checks the word count before indexing, so a missing name is reported as a script error and
    /// not as an index failure. The name is returned as written.
    /// </summary>
    private static string KeyName(List<string> w, int index, int n, Func<string, bool> isKnownKey, int arity)
    {
        Arity(w, arity, n, 0);
        if (!isKnownKey(w[index])) throw new ScriptException(n, $"unknown key '{w[index]}'");
        return w[index];
    }

    private static ScriptCommand Point(ScriptOp op, List<string> w, int n)
    {
        Arity(w, 3, n, 0);
        if (!float.TryParse(w[1], NumberStyles.Float, CultureInfo.InvariantCulture, out float x) || !float.IsFinite(x)
            || !float.TryParse(w[2], NumberStyles.Float, CultureInfo.InvariantCulture, out float y) || !float.IsFinite(y))
            throw new ScriptException(n, $"expected two numbers (reference pixels), got '{w[1]}' '{w[2]}'");
        // The edges count as inside, so 0,0 and 1280,720 both pass, and fractions are accepted.
        if (x < 0 || x > 1280 || y < 0 || y > 720) throw new ScriptException(n, $"point {x},{y} is outside the 1280x720 reference screen");
        return new ScriptCommand(n, op, X: x, Y: y);
    }

    /// <summary>
    /// Requires exactly one non-empty argument; a text with spaces must be quoted, or it counts as
    /// several.
    /// </summary>
    private static string One(List<string> w, int n, string what)
    {
        if (w.Count != 2 || w[1].Length == 0) throw new ScriptException(n, $"{w[0]} needs {what}");
        return w[1];
    }

    private static string Png(List<string> w, int n)
    {
        string file = One(w, n, "a .png file name");
        // Tests only the ending, ignoring case, so "shot.PNG" passes; the path itself is not
        // looked at.
        if (!file.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) throw new ScriptException(n, $"screenshot must be a .png file, got '{file}'");
        return file;
    }

    /// <summary>
    /// Hands the value back after the check so it can stand as an expression in Parse's switch. The
    /// count includes the command word: 3 means two arguments, and the message subtracts one from
    /// both numbers.
    /// </summary>
    private static T Arity<T>(List<string> w, int count, int n, T value)
    {
        if (w.Count != count) throw new ScriptException(n, $"'{w[0]}' takes {count - 1} argument(s), got {w.Count - 1}");
        return value;
    }
}
