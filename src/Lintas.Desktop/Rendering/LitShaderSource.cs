namespace Lintas.Desktop.Rendering;

/// <summary>
/// The one GLSL 330 program for all world drawing. Positions, normals and lights are in the game's
/// left-handed world space; only the view matrix flips Z. Modes: 0 lit, 1 unlit, 2 sky dome, 3 additive.
/// UV v grows upward in meshes while textures keep row 0 at the top, hence the 1 - v.
/// <see cref="Variant"/> compiles the point/spot light loop and the fog in only when asked: at noon with fog off a
/// software rasteriser would otherwise run both for every pixel for nothing. The sky dome is pinned to the far
/// plane so it can be drawn after the opaque world with the depth test on, shading only the pixels left open.
/// Sun, ambient and fog are worked out per vertex (the world is flat-shaded low-poly: a face's normal is one
/// normal, and fog only starts far off where triangles are small); only the point/spot light loop runs per pixel.
/// </summary>
internal static class LitShaderSource
{
    /// <summary>The vertex program matching <see cref="Variant"/>.</summary>
    public static string VertexVariant(bool lights, bool fog, bool shadows = false) =>
        "#version 330\n" + (lights ? "#define LIGHTS 1\n" : "") + (fog ? "#define FOG 1\n" : "") + (shadows ? "#define SHADOWS 1\n" : "") + VertexBody;

    public static string Vertex => VertexVariant(true, true);

    private const string VertexBody = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 texTransform;
        uniform int mode;
        uniform vec3 ambient;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 viewPosition;
        uniform int fogOn;
        uniform vec2 fogRange;
        uniform vec3 fogColor;
        uniform vec3 skyZenith;
        uniform vec3 skyHorizon;
        uniform vec3 skyGround;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;
        out vec3 fragLightFront;
        out vec3 fragLightBack;
        out float fragFog;
        #ifdef SHADOWS
        // the sun's shadow map: where this vertex falls in it, and the sun's share of the light kept apart
        uniform mat4 lightVP;
        out vec4 fragShadowPos;
        out vec3 fragSunFront;
        out vec3 fragSunBack;
        #endif
        void main()
        {
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            vec2 uv = vertexTexCoord * texTransform.xy + texTransform.zw;
            fragTexCoord = vec2(uv.x, 1.0 - uv.y);
            fragNormal = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
            fragColor = vertexColor;
            float sun = dot(fragNormal, -sunDirection);
            fragLightFront = ambient + sunColor * max(sun, 0.0);
            fragLightBack = ambient + sunColor * max(-sun, 0.0);
        #ifdef SHADOWS
            fragSunFront = sunColor * max(sun, 0.0);
            fragSunBack = sunColor * max(-sun, 0.0);
            // a small step off the surface along its normal keeps a face from shadowing itself
            fragShadowPos = lightVP * vec4(world.xyz + fragNormal * 0.12, 1.0);
        #endif
        #ifdef FOG
            fragFog = fogOn == 0 ? 0.0 : clamp((length(world.xyz - viewPosition) - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
        #else
            fragFog = 0.0;
        #endif
            gl_Position = mvp * vec4(vertexPosition, 1.0);
            if (mode == 2)
            {
                // the sky's gradient, wide sun glow and haze per vertex of the dome; only the disc is per pixel
                gl_Position.z = gl_Position.w * 0.999999;
                vec3 dir = normalize(world.xyz - viewPosition);
                vec3 sky = dir.y >= 0.0
                    ? mix(skyHorizon, skyZenith, pow(clamp(dir.y, 0.0, 1.0), 0.6))
                    : mix(skyHorizon, skyGround, clamp(-dir.y * 6.0, 0.0, 1.0));
                float sd = max(dot(dir, -sunDirection), 0.0);
                sky += sunColor * smoothstep(-0.02, 0.01, dir.y) * pow(sd, 6.0) * 0.06;
        #ifdef FOG
                if (fogOn != 0) sky = mix(sky, fogColor, (1.0 - smoothstep(0.0, 0.22, abs(dir.y))) * 0.8);
        #endif
                fragColor = vec4(sky, 1.0);
            }
        }
        """;

    /// <summary>The fragment program with or without the light loop and the fog.</summary>
    public static string Variant(bool lights, bool fog, bool shadows = false) =>
        "#version 330\n" + (lights ? "#define LIGHTS 1\n" : "") + (fog ? "#define FOG 1\n" : "") + (shadows ? "#define SHADOWS 1\n" : "") + FragmentBody;

    /// <summary>Everything switched in: the program of last resort when a lean one does not compile.</summary>
    public static string Fragment => Variant(true, true);

    private const string FragmentBody = """
        #define MAX_LIGHTS 8
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;
        in vec3 fragLightFront;
        in vec3 fragLightBack;
        in float fragFog;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform int mode;
        uniform vec3 emission;
        uniform vec3 ambient;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform int lightCount;
        uniform vec4 lightPositionRange[MAX_LIGHTS];
        uniform vec4 lightColorType[MAX_LIGHTS];
        uniform vec4 lightDirectionCos[MAX_LIGHTS];
        uniform float lightCosInner[MAX_LIGHTS];
        uniform vec3 viewPosition;
        uniform int fogOn;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform vec3 skyZenith;
        uniform vec3 skyHorizon;
        uniform vec3 skyGround;
        out vec4 finalColor;
        #ifdef SHADOWS
        in vec4 fragShadowPos;
        in vec3 fragSunFront;
        in vec3 fragSunBack;
        uniform sampler2D texture1;
        uniform float shadowTexel;

        // share of the sun reaching this pixel: four taps of the depth map, fading out towards the map's edge
        float sunVisible()
        {
            vec3 p = fragShadowPos.xyz / fragShadowPos.w * 0.5 + 0.5;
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

        float fogAmount()
        {
            return fragFog;
        }

        void main()
        {
            if (mode == 2)
            {
                vec3 sky = fragColor.rgb;
                if (sunColor.r + sunColor.g + sunColor.b > 0.0)
                {
                    vec3 dir = normalize(fragPosition - viewPosition);
                    float sd = dot(dir, -sunDirection);
                    if (sd > 0.97) sky += sunColor * smoothstep(-0.02, 0.01, dir.y) * (smoothstep(0.99935, 0.99965, sd) * 1.5 + pow(sd, 300.0) * 0.5);
                }
                finalColor = vec4(min(sky, vec3(1.0)), 1.0);
                return;
            }
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            float f = fogAmount();
            if (mode == 3)
            {
                finalColor = vec4((base.rgb + emission) * base.a * (1.0 - f), 1.0);
                return;
            }
            vec3 color;
            if (mode == 1) color = base.rgb + emission;
            else
            {
                vec3 light = gl_FrontFacing ? fragLightFront : fragLightBack;
        #ifdef SHADOWS
                light -= (gl_FrontFacing ? fragSunFront : fragSunBack) * (1.0 - sunVisible());
        #endif
        #ifdef LIGHTS
                vec3 n = normalize(fragNormal);
                if (!gl_FrontFacing) n = -n;
                for (int i = 0; i < MAX_LIGHTS; i++)
                {
                    if (i >= lightCount) break;
                    vec3 toLight = lightPositionRange[i].xyz - fragPosition;
                    float d = length(toLight);
                    float range = lightPositionRange[i].w;
                    if (d >= range) continue;
                    vec3 l = toLight / max(d, 0.0001);
                    float att = 1.0 - d / range;
                    att *= att;
                    if (lightColorType[i].w > 1.5)
                    {
                        float c = dot(-l, lightDirectionCos[i].xyz);
                        att *= smoothstep(lightDirectionCos[i].w, lightCosInner[i], c);
                    }
                    light += lightColorType[i].rgb * att * max(dot(n, l), 0.0);
                }
        #endif
                color = base.rgb * light + emission;
            }
        #ifdef FOG
            color = mix(color, fogColor, f);
        #endif
            finalColor = vec4(color, base.a);
        }
        """;
}
