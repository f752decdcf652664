namespace Lintas.Desktop.Rendering;

/// <summary>
/// The sky dome's own program. The dome covers every pixel the world leaves open (a third of a town frame), and a
/// software rasteriser pays per pixel for every value handed from the vertex to the fragment program, so the dome
/// hands on only its colour (gradient, wide sun glow and haze worked out per vertex, as the lit program's sky mode
/// does) and its direction from the eye, which is exact under interpolation on a flat triangle. A pixel then costs
/// two dot products and a compare, except in the few degrees round the sun where the disc is drawn. Looks the same
/// as <see cref="LitShaderSource"/>'s sky mode, which stays the fallback should this one not compile.
/// </summary>
internal static class SkyShaderSource
{
    public static string Vertex(bool fog) => "#version 330\n" + (fog ? "#define FOG 1\n" : "") + VertexBody;

    public static string Fragment => "#version 330\n" + FragmentBody;

    private const string VertexBody = """
        in vec3 vertexPosition;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 viewPosition;
        uniform int fogOn;
        uniform vec3 fogColor;
        uniform vec3 skyZenith;
        uniform vec3 skyHorizon;
        uniform vec3 skyGround;
        out vec3 fragSky;
        out vec3 fragDir;
        void main()
        {
            vec3 rel = (matModel * vec4(vertexPosition, 1.0)).xyz - viewPosition;
            fragDir = rel;
            vec3 dir = normalize(rel);
            vec3 sky = dir.y >= 0.0
                ? mix(skyHorizon, skyZenith, pow(clamp(dir.y, 0.0, 1.0), 0.6))
                : mix(skyHorizon, skyGround, clamp(-dir.y * 6.0, 0.0, 1.0));
            float sd = max(dot(dir, -sunDirection), 0.0);
            sky += sunColor * smoothstep(-0.02, 0.01, dir.y) * pow(sd, 6.0) * 0.06;
        #ifdef FOG
            if (fogOn != 0) sky = mix(sky, fogColor, (1.0 - smoothstep(0.0, 0.22, abs(dir.y))) * 0.8);
        #endif
            fragSky = sky;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
            // pinned to the far plane: drawn after the world with the depth test, it fills only what is left open
            gl_Position.z = gl_Position.w * 0.999999;
        }
        """;

    private const string FragmentBody = """
        in vec3 fragSky;
        in vec3 fragDir;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        out vec4 finalColor;
        void main()
        {
            vec3 sky = fragSky;
            // the disc only within about 14 degrees of the sun (cos 0.97): elsewhere two dot products and a compare
            float s = dot(fragDir, -sunDirection);
            float dd = dot(fragDir, fragDir);
            if (s > 0.0 && s * s > 0.9409 * dd && sunColor.r + sunColor.g + sunColor.b > 0.0)
            {
                float sd = s * inversesqrt(dd);
                float up = fragDir.y * inversesqrt(dd);
                sky += sunColor * smoothstep(-0.02, 0.01, up) * (smoothstep(0.99935, 0.99965, sd) * 1.5 + pow(sd, 300.0) * 0.5);
            }
            finalColor = vec4(min(sky, vec3(1.0)), 1.0);
        }
        """;
}
