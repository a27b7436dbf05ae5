using Raylib_cs;

namespace Railhorn.Desktop.Rendering;

/// <summary>Shader text shared by the window's programs.</summary>
internal static class ShaderSources
{
    /// <summary>
    /// True when a loaded shader is ours: Raylib hands back nothing, or its own default shader, when one does
    /// not build, and drawing with that one would ignore every uniform we set.
    /// </summary>
    public static bool Built(Shader shader) => shader.Id != 0 && shader.Id != Rlgl.GetShaderIdDefault();

    /// <summary>Colours are worked out per vertex; the fragment stage only passes them on.</summary>
    public const string PassThroughFragment = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor;
        }
        """;
}
