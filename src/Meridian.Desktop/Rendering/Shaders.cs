using System.Reflection;
using System.Text;
using Raylib_cs;

namespace Meridian.Desktop.Rendering;

/// <summary>
/// The renderer's GLSL 330 programs, embedded in the program from <c>Rendering/Shaders</c>: <c>NAME.vert.glsl</c> (or the
/// library's default vertex stage when there is none) and <c>NAME.frag.glsl</c>. A line <c>#include "FILE"</c> takes in
/// another file of the folder (the light's <c>lighting.glsl</c>), and defines given by the caller go after the
/// <c>#version</c> line.
/// </summary>
internal static unsafe class Shaders
{
    private const string Prefix = "Meridian.Desktop.Shaders.";

    /// <summary>Compiles the named program.</summary>
    /// <param name="defines">Lines of <c>#define</c> for both stages, such as the faces' layout (<see cref="CubeAtlas.GlslDefines"/>).</param>
    /// <exception cref="InvalidOperationException">The driver would not compile or link it.</exception>
    public static Shader Load(string name, string defines = "")
    {
        string? vertex = Source(name + ".vert.glsl", defines, required: false);
        string fragment = Source(name + ".frag.glsl", defines, required: true)!;
        Shader s;
        var fs = Encoding.UTF8.GetBytes(fragment + "\0");
        fixed (byte* f = fs)
        {
            if (vertex == null)
            {
                s = Raylib.LoadShaderFromMemory(null, (sbyte*)f);
            }
            else
            {
                var vs = Encoding.UTF8.GetBytes(vertex + "\0");
                fixed (byte* v = vs)
                    s = Raylib.LoadShaderFromMemory((sbyte*)v, (sbyte*)f);
            }
        }
        if (!Raylib.IsShaderValid(s) || s.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException($"The {name} shader did not compile; see meridian.log for the driver's message.");
        return s;
    }

    /// <summary>A stage's source with its includes taken in and the defines after its version line; null when there is no such file and none is required.</summary>
    internal static string? Source(string file, string defines = "", bool required = true)
    {
        string? text = Read(file);
        if (text == null)
            return required ? throw new InvalidOperationException($"The shader file {file} is not in the program.") : null;
        var lines = new StringBuilder();
        foreach (var line in text.ReplaceLineEndings("\n").Split('\n'))
        {
            string trimmed = line.Trim();
            if (trimmed.StartsWith("#include \"", StringComparison.Ordinal) && trimmed.EndsWith('"'))
            {
                string included = trimmed["#include \"".Length..^1];
                lines.Append(Read(included) ?? throw new InvalidOperationException($"{file} includes {included}, which is not in the program."));
                if (lines[^1] != '\n')
                    lines.Append('\n');
                continue;
            }
            lines.Append(line).Append('\n');
            if (trimmed.StartsWith("#version", StringComparison.Ordinal))
                lines.Append(defines);
        }
        return lines.ToString();
    }

    private static string? Read(string file)
    {
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream(Prefix + file);
        if (stream == null)
            return null;
        using var reader = new StreamReader(stream, Encoding.UTF8);
        return reader.ReadToEnd();
    }
}
