namespace Lintas.Desktop.Rendering;

/// <summary>
/// The world's programs for passes without a lit point or spot light (all day long).
/// A software rasteriser pays per triangle for every value handed from the vertex to the fragment program (it sets
/// each one up at triangle setup on the drawing thread) and per pixel for interpolating it, so the lean program hands
/// on only what a pixel needs: the texture coordinate and the colour already lit by the sun and ambient (the world is
/// flat-shaded low-poly: the light is one value per face, so lighting the vertex colour is lighting the pixel), the
/// same as Raylib's default shader hands on. Variants, each compiled on first use:
/// <list type="bullet">
/// <item>two-sided (double-sided items only): the colour lit for the back face as well, picked per pixel;</item>
/// <item>shadowed (high quality): the sun's share of that colour and where the pixel falls in the sun's shadow map
/// (an orthographic map, so its position needs no divide), the share taken off where the map says shadow;</item>
/// <item>fog: the fog amount.</item>
/// </list>
/// It has no sky mode: the dome has its own program. The uniform names and modes (0 lit, 1 unlit, 3 additive) are
/// <see cref="LitShaderSource"/>'s.
/// </summary>
internal static class LeanShaderSource
{
    public static string Vertex(bool fog, bool twoSided, bool shadows) => Header(fog, twoSided, shadows) + VertexBody;

    public static string Fragment(bool fog, bool twoSided, bool shadows) => Header(fog, twoSided, shadows) + FragmentBody;

    private static string Header(bool fog, bool twoSided, bool shadows) =>
        "#version 330\n" + (fog ? "#define FOG 1\n" : "") + (twoSided ? "#define TWO_SIDED 1\n" : "") + (shadows ? "#define SHADOWS 1\n" : "");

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
        #ifdef TWO_SIDED
        out vec3 fragBack;
        #endif
        #ifdef SHADOWS
        uniform mat4 lightVP;
        // the sun's share of the lit colour, and the shadow map's texel and depth (0..1) for this vertex
        out vec3 fragSun;
        out vec3 fragShadowPos;
        #ifdef TWO_SIDED
        out vec3 fragSunBack;
        #endif
        #endif
        #ifdef FOG
        out float fragFog;
        #endif
        void main()
        {
            vec2 uv = vertexTexCoord * texTransform.xy + texTransform.zw;
            fragTexCoord = vec2(uv.x, 1.0 - uv.y);
            vec4 c = vertexColor * colDiffuse;
        #if defined(SHADOWS) || defined(FOG)
            vec4 world = matModel * vec4(vertexPosition, 1.0);
        #endif
            if (mode == 0)
            {
                vec3 n = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
                float sun = dot(n, -sunDirection);
                fragColor = vec4(c.rgb * (ambient + sunColor * max(sun, 0.0)), c.a);
        #ifdef TWO_SIDED
                fragBack = c.rgb * (ambient + sunColor * max(-sun, 0.0));
        #endif
        #ifdef SHADOWS
                fragSun = c.rgb * sunColor * max(sun, 0.0);
        #ifdef TWO_SIDED
                fragSunBack = c.rgb * sunColor * max(-sun, 0.0);
        #endif
                // a small step off the surface along its normal keeps a face from shadowing itself
                fragShadowPos = (lightVP * vec4(world.xyz + n * 0.12, 1.0)).xyz * 0.5 + 0.5;
        #endif
            }
            else
            {
                fragColor = c;
        #ifdef TWO_SIDED
                fragBack = c.rgb;
        #endif
        #ifdef SHADOWS
                fragSun = vec3(0.0);
                fragShadowPos = vec3(0.5, 0.5, 2.0);
        #ifdef TWO_SIDED
                fragSunBack = vec3(0.0);
        #endif
        #endif
            }
        #ifdef FOG
            fragFog = fogOn == 0 ? 0.0 : clamp((length(world.xyz - viewPosition) - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
        #endif
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentBody = """
        in vec2 fragTexCoord;
        in vec4 fragColor;
        #ifdef TWO_SIDED
        in vec3 fragBack;
        #endif
        #ifdef FOG
        in float fragFog;
        uniform vec3 fogColor;
        #endif
        uniform sampler2D texture0;
        uniform int mode;
        uniform vec3 emission;
        out vec4 finalColor;
        #ifdef SHADOWS
        in vec3 fragSun;
        in vec3 fragShadowPos;
        #ifdef TWO_SIDED
        in vec3 fragSunBack;
        #endif
        uniform sampler2D texture1;
        uniform float shadowTexel;

        // share of the sun reaching this pixel: four taps of the depth map, fading out towards the map's edge
        float sunVisible()
        {
            vec3 p = fragShadowPos;
            float edge = min(min(p.x, 1.0 - p.x), min(p.y, 1.0 - p.y));
            if (edge <= 0.0 || p.z >= 1.0) return 1.0;
            float z = p.z - 0.0008;
            float lit = step(z, texture(texture1, p.xy + vec2(-0.9, -0.9) * shadowTexel).r)
                + step(z, texture(texture1, p.xy + vec2(0.9, -0.9) * shadowTexel).r)
                + step(z, texture(texture1, p.xy + vec2(-0.9, 0.9) * shadowTexel).r)
                + step(z, texture(texture1, p.xy + vec2(0.9, 0.9) * shadowTexel).r);
            return mix(1.0, lit * 0.25, clamp(edge * 12.0, 0.0, 1.0));
        }
        #endif
        void main()
        {
        #ifdef TWO_SIDED
            vec4 lit = gl_FrontFacing ? fragColor : vec4(fragBack, fragColor.a);
        #else
            vec4 lit = fragColor;
        #endif
        #ifdef SHADOWS
        #ifdef TWO_SIDED
            vec3 sun = gl_FrontFacing ? fragSun : fragSunBack;
        #else
            vec3 sun = fragSun;
        #endif
            // a face turned from the sun has no share to lose: no taps of the map
            if (mode == 0 && sun.r + sun.g + sun.b > 0.0) lit.rgb -= sun * (1.0 - sunVisible());
        #endif
            vec4 c = texture(texture0, fragTexCoord) * lit;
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
