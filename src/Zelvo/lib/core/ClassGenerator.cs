using System.Text;

namespace ZelvoLib;

/// <summary>
/// Builds the text of a generated C# class line by line, indenting with one tab per nesting level. Used by the
/// constant-table generator; the text is written to a file by the caller.
/// </summary>
public sealed class ClassGenerator
{
    /// <summary>The text built so far (without the class's closing brace).</summary>
    public string code;

    /// <summary>Current nesting depth: 1 inside the class body.</summary>
    public int intendNumber;

    public ClassGenerator(string className, bool isStatic)
    {
        code = (isStatic ? "public static class " : "public class ") + className + "\n{\n";
        intendNumber = 1;
    }

    /// <summary>Puts a using directive in front of everything written so far.</summary>
    public void Use(string libName) => code = "using " + libName + ";\n" + code;

    /// <summary>Imports the engine's main namespace.</summary>
    public void UseEngine() => Use(nameof(Engine));

    /// <summary>
    /// A line <c>public const string name = "value";</c>. The value is escaped as a C# string literal, so a name from
    /// content with a quote or a backslash still yields valid code holding exactly that text.
    /// </summary>
    public void DefineConstString(string variableName, string variableValue) =>
        WriteLine("public const string " + variableName + " = \"" + Escape(variableValue) + "\";");

    /// <summary>One line at the current depth.</summary>
    public void WriteLine(string line) => code += new string('\t', intendNumber) + line + "\n";

    /// <summary>An empty line (indented to the current depth).</summary>
    public void WriteLine() => code += new string('\t', intendNumber) + "\n";

    public void OpenCurlyBrackets()
    {
        WriteLine("{");
        intendNumber++;
    }

    public void CloseCurlyBrackets()
    {
        intendNumber--;
        WriteLine("}");
    }

    /// <summary>The finished text: <see cref="code"/>, a line break and the class's closing brace. <see cref="code"/> is not changed.</summary>
    public string CloseClass() => code + "\n}\n";

    /// <summary>The text of a C# regular string literal's contents that reads back as <paramref name="value"/>.</summary>
    public static string Escape(string value)
    {
        var sb = new StringBuilder(value.Length);
        foreach (char c in value)
        {
            switch (c)
            {
                case '"': sb.Append("\\\""); break;
                case '\\': sb.Append("\\\\"); break;
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                default:
                    if (char.IsControl(c) || char.IsSurrogate(c) || c is '\u2028' or '\u2029' or '\u0085')
                        sb.Append("\\u").Append(((int)c).ToString("X4", System.Globalization.CultureInfo.InvariantCulture));
                    else
                        sb.Append(c);
                    break;
            }
        }
        return sb.ToString();
    }
}
