namespace Lintas.Desktop.Rendering;

/// <summary>
/// The world's programs for passes without a lit point or spot light (all day long).
/// A software rasteriser pays per triangle for every value handed from the vertex to the fragment program (it sets
/// each one up at triangle setup on the drawing thread) and per pixel for interpolating it, so the lean program hands
/// on only what a pixel needs: the texture coordinate and the colour already lit by the sun and ambient for the front
/// face and for the back one (the world is flat-shaded low-poly: the light is one value per face, so lighting the
/// vertex colour is lighting the pixel), and with fog the fog amount. Its pixels cost about what Raylib's default
/// shader's do. It has no sky mode: the dome keeps <see cref="LitShaderSource"/>'s, whose uniform names and modes
/// (0 lit, 1 unlit, 3 additive) this program shares.
/// </summary>
internal static class LeanShaderSource
{
    public static string Vertex(bool fog) => "#version 330\n" + (fog ? "#define FOG 1\n" : "") + VertexBody;

    public static string Fragment(bool fog) => "#version 330\n" + (fog ? "#define FOG 1\n" : "") + FragmentBody;

    private const string VertexBody = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 texTransform;
        uniform vec4 colDiffuse;
        uniform int mode;
        uniform vec3 ambient;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 viewPosition;
        uniform int fogOn;
        uniform vec2 fogRange;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragBack;
        #ifdef FOG
        out float fragFog;
        #endif
        void main()
        {
            vec2 uv = vertexTexCoord * texTransform.xy + texTransform.zw;
            fragTexCoord = vec2(uv.x, 1.0 - uv.y);
            vec4 c = vertexColor * colDiffuse;
            if (mode == 0)
            {
                vec3 n = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
                float sun = dot(n, -sunDirection);
                fragColor = vec4(c.rgb * (ambient + sunColor * max(sun, 0.0)), c.a);
                fragBack = c.rgb * (ambient + sunColor * max(-sun, 0.0));
            }
            else
            {
                fragColor = c;
                fragBack = c.rgb;
            }
        #ifdef FOG
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            fragFog = fogOn == 0 ? 0.0 : clamp((length(world.xyz - viewPosition) - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
        #endif
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentBody = """
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragBack;
        #ifdef FOG
        in float fragFog;
        uniform vec3 fogColor;
        #endif
        uniform sampler2D texture0;
        uniform int mode;
        uniform vec3 emission;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * (gl_FrontFacing ? fragColor : vec4(fragBack, fragColor.a));
            vec3 color = c.rgb + emission;
        #ifdef FOG
            float f = fragFog;
        #else
            float f = 0.0;
        #endif
            if (mode == 3)
            {
                finalColor = vec4(color * c.a * (1.0 - f), 1.0);
                return;
            }
        #ifdef FOG
            color = mix(color, fogColor, f);
        #endif
            finalColor = vec4(color, c.a);
        }
        """;
}
