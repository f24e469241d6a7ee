using Zarvo.Engine;

namespace Zarvo.Game.Effects;

/// <summary>
/// The net's GLSL 330 shader. The vertex stage ignores the stored position in the plane and rebuilds it from the two
/// nodes named by the second uv set; the fragment stage draws a diamond mesh of strings over the grid, multiplies
/// it by the material's texture (white when none) and tints it with "_Color". A tint with alpha 0 hides the net.
/// </summary>
public static class NetShader
{
    public const string Name = "Net";

    public const string VertexSource = """
        #version 330

        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec2 vertexTexCoord2;

        uniform mat4 mvp;
        uniform vec4 positions[24];

        out vec2 fragTexCoord;
        out vec2 fragGrid;

        void main()
        {
            // Integer parts: the indices of the two nodes; fractional parts: half of the other node's weight.
            float leftIndex = floor(vertexTexCoord2.x);
            float rightIndex = floor(vertexTexCoord2.y);
            float rightWeight = 2.0 * (vertexTexCoord2.x - leftIndex);
            float leftWeight = 2.0 * (vertexTexCoord2.y - rightIndex);
            vec3 p = positions[int(leftIndex)].xyz * leftWeight + positions[int(rightIndex)].xyz * rightWeight;

            // The nodes move in the plane only; the depth stays as built.
            gl_Position = mvp * vec4(p.xy, vertexPosition.z, 1.0);
            fragTexCoord = vertexTexCoord;
            fragGrid = vec2(rightWeight * 3.0, leftIndex);
        }
        """;

    public const string FragmentSource = """
        #version 330

        in vec2 fragTexCoord;
        in vec2 fragGrid;

        uniform sampler2D texture0;
        uniform vec4 _Color;

        out vec4 finalColor;

        // Coverage of the strings of one diagonal family (at whole values of t), about 1.5 pixels wide whatever
        // the net's size on screen.
        float strings(float t)
        {
            float d = abs(t - floor(t + 0.5));
            float w = max(fwidth(t), 1e-4) * 1.5;
            return 1.0 - smoothstep(w * 0.5, w, d);
        }

        void main()
        {
            float a = fragGrid.x + fragGrid.y * 0.5;
            float b = fragGrid.x - fragGrid.y * 0.5;
            float mesh = max(strings(a), strings(b));
            // The top row is the rim where the net hangs from the ring: draw it solid.
            mesh = max(mesh, 1.0 - smoothstep(0.0, 0.35, fragGrid.y));
            vec4 tex = texture(texture0, fragTexCoord);
            finalColor = vec4(tex.rgb * _Color.rgb, tex.a * _Color.a * mesh);
        }
        """;

    /// <summary>A new shader asset with these sources.</summary>
    public static Shader Create() => new(Name, VertexSource, FragmentSource);
}
