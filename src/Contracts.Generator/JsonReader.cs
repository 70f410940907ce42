/*
 * Reads JSON by recursive descent over one text with one shared cursor. Parse starts ReadValue,
 * which looks at the next character and hands over to the method for that kind of value; objects
 * and arrays call ReadValue again for their contents. Each read method starts on its value's first
 * character and leaves the cursor just past its last, and the callers rely on this. Faults are
 * placed at the cursor, so some methods move it back before they throw.
 */
using System.Globalization;
using System.Text;

namespace Contracts.Generator;

/// <summary>
/// A small strict JSON reader for the generator's two inputs (compiled ABIs and the message table). The compiler
/// host offers no JSON library to a netstandard2.0 generator, and these files need only the plain grammar:
/// objects become <see cref="Dictionary{TKey,TValue}"/> (string keys, in file order), arrays <see cref="List{T}"/>,
/// strings <see cref="string"/>, true/false <see cref="bool"/>, numbers their text as <see cref="decimal"/>, null null.
/// </summary>
internal sealed class JsonReader
{
    private readonly string _text;
    /// <summary>
    /// Index of the next character to read; it equals the text's length at the end.
    /// </summary>
    private int _position;

    private JsonReader(string text)
    {
        _text = text;
    }

    /// <summary>The value <paramref name="text"/> holds; a <see cref="FormatException"/> names the offset of the first fault.</summary>
    public static object? Parse(string text)
    {
        var reader = new JsonReader(text);
        var value = reader.ReadValue(0);
        // White space may follow the value, but nothing else: "{} x" fails here.
        reader.SkipWhiteSpace();
        if (reader._position != text.Length)
        {
            throw reader.Fault("text after the value");
        }

        return value;
    }

    private object? ReadValue(int depth)
    {
        // Bounds the recursion, since a stack overflow cannot be caught and would end the compiler
        // process. The outermost value has depth 0, so a value inside 64 brackets is read and one
        // inside 65 fails.
        if (depth > 64)
        {
            throw Fault("nesting deeper than 64");
        }

        SkipWhiteSpace();
        if (_position >= _text.Length)
        {
            throw Fault("a value is missing");
        }

        switch (_text[_position])
        {
            case '{':
                return ReadObject(depth);
            case '[':
                return ReadArray(depth);
            case '"':
                return ReadString();
            case 't':
                Expect("true");
                return true;
            case 'f':
                Expect("false");
                return false;
            case 'n':
                Expect("null");
                return null;
            default:
                // Whatever starts no other value lands here too: in "[1,]" the ']' after the comma
                // is no number character, so ReadNumber reports that a value is expected.
                return ReadNumber();
        }
    }

    private Dictionary<string, object?> ReadObject(int depth)
    {
        var members = new Dictionary<string, object?>(StringComparer.Ordinal);
        if (OpensEmpty('}'))
        {
            return members;
        }

        while (true)
        {
            SkipWhiteSpace();
            if (Peek() != '"')
            {
                throw Fault("a member name is expected");
            }

            var name = ReadString();
            // A repeated name fails instead of replacing the earlier value. Names are compared
            // after their escapes are decoded.
            if (members.ContainsKey(name))
            {
                throw Fault($"the member \"{name}\" appears twice");
            }

            SkipWhiteSpace();
            if (Peek() != ':')
            {
                throw Fault("':' is expected");
            }

            _position++;
            members[name] = ReadValue(depth + 1);
            if (Closes('}'))
            {
                return members;
            }
        }
    }

    private List<object?> ReadArray(int depth)
    {
        var items = new List<object?>();
        if (OpensEmpty(']'))
        {
            return items;
        }

        while (true)
        {
            items.Add(ReadValue(depth + 1));
            if (Closes(']'))
            {
                return items;
            }
        }
    }

    private string ReadString()
    {
        // Steps past the opening quote, which the caller has already seen.
        _position++;
        var text = new StringBuilder();
        while (true)
        {
            if (_position >= _text.Length)
            {
                throw Fault("a string is not closed");
            }

            var c = _text[_position++];
            if (c == '"')
            {
                return text.ToString();
            }

            if (c < ' ')
            {
                // The character was already consumed; stepping back makes the fault point at it.
                _position--;
                throw Fault("a control character stands in a string");
            }

            if (c != '\\')
            {
                text.Append(c);
                continue;
            }

            // When the text ends after the backslash, '\0' matches no case and falls through to
            // the unknown-escape fault.
            var escape = _position < _text.Length ? _text[_position++] : '\0';
            switch (escape)
            {
                case '"': text.Append('"'); break;
                case '\\': text.Append('\\'); break;
                case '/': text.Append('/'); break;
                case 'b': text.Append('\b'); break;
                case 'f': text.Append('\f'); break;
                case 'n': text.Append('\n'); break;
                case 'r': text.Append('\r'); break;
                case 't': text.Append('\t'); break;
                case 'u':
                    // The length is checked first because Substring would otherwise throw an
                    // ArgumentOutOfRangeException, which ContractMessagesGenerator.Read does not
                    // turn into a build error.
                    if (_position + 4 > _text.Length
                        || !int.TryParse(_text.Substring(_position, 4), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var code))
                    {
                        throw Fault("\\u needs four hexadecimal digits");
                    }

                    // Appends one UTF-16 unit. A character written as a surrogate pair is two
                    // escapes, and its halves join up in the builder.
                    text.Append((char)code);
                    _position += 4;
                    break;
                default:
                    _position--;
                    throw Fault("an unknown escape stands in a string");
            }
        }
    }

    private decimal ReadNumber()
    {
        var start = _position;
        // Takes the whole run of characters that can occur in a number and leaves the judgement to
        // decimal.TryParse: "1-2" is taken as one piece and refused, as is a number beyond
        // decimal's range.
        while (_position < _text.Length && "+-0123456789.eE".IndexOf(_text[_position]) >= 0)
        {
            _position++;
        }

        if (start == _position
            || !decimal.TryParse(_text.Substring(start, _position - start), NumberStyles.Float, CultureInfo.InvariantCulture, out var number))
        {
            // Goes back so that the fault names the start of the number, not its end.
            _position = start;
            throw Fault("a value is expected");
        }

        return number;
    }

    /// <summary>Steps past an opening bracket, and past <paramref name="close"/> too when nothing stands between.</summary>
    private bool OpensEmpty(char close)
    {
        // When this returns false, the cursor stands on the first character of the first member or
        // item.
        _position++;
        SkipWhiteSpace();
        if (Peek() != close)
        {
            return false;
        }

        _position++;
        return true;
    }

    /// <summary>After a member or item: true past the closing <paramref name="close"/>, false past a comma.</summary>
    private bool Closes(char close)
    {
        // In "[1, 2]" the call after 1 steps past the comma and returns false, so the loop reads
        // on; the call after 2 steps past ']' and returns true.
        SkipWhiteSpace();
        var next = Peek();
        if (next != close && next != ',')
        {
            throw Fault($"',' or '{close}' is expected");
        }

        _position++;
        return next == close;
    }

    private void Expect(string word)
    {
        // A text that ends early, such as "tru", compares as unequal and does not throw. What
        // follows the word is left to the caller to check.
        if (string.CompareOrdinal(_text, _position, word, 0, word.Length) != 0)
        {
            throw Fault("a value is expected");
        }

        _position += word.Length;
    }

    /// <summary>
    /// Gives '\0' at the end of the text, which equals none of the characters callers look for, so
    /// they fault without a length check of their own.
    /// </summary>
    private char Peek() => _position < _text.Length ? _text[_position] : '\0';

    private void SkipWhiteSpace()
    {
        while (_position < _text.Length && _text[_position] is ' ' or '\t' or '\r' or '\n')
        {
            _position++;
        }
    }

    private FormatException Fault(string what)
    {
        var line = 1;
        var column = 1;
        for (var i = 0; i < _position && i < _text.Length; i++)
        {
            if (_text[i] == '\n')
            {
                line++;
                column = 1;
            }
            else
            {
                column++;
            }
        }

        return new FormatException($"invalid JSON at line {line}, column {column}: {what}");
    }
}
