namespace Railhorn.Desktop.Rendering;

/// <summary>Shader text shared by the window's programs.</summary>
internal static class ShaderSources
{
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
