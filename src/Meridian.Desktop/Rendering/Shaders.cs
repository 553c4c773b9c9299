using Raylib_cs;

namespace Meridian.Desktop.Rendering;

/// <summary>The GLSL 330 programs of the renderer.</summary>
internal static unsafe class Shaders
{
    /// <summary>Compiles a program (the library's default vertex stage when none is given).</summary>
    /// <exception cref="InvalidOperationException">The driver would not compile or link it.</exception>
    public static Shader Load(string? vertex, string fragment, string name)
    {
        Shader s;
        var fs = System.Text.Encoding.UTF8.GetBytes(fragment + "\0");
        fixed (byte* f = fs)
        {
            if (vertex == null)
            {
                s = Raylib.LoadShaderFromMemory(null, (sbyte*)f);
            }
            else
            {
                var vs = System.Text.Encoding.UTF8.GetBytes(vertex + "\0");
                fixed (byte* v = vs)
                    s = Raylib.LoadShaderFromMemory((sbyte*)v, (sbyte*)f);
            }
        }
        if (!Raylib.IsShaderValid(s) || s.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException($"The {name} shader did not compile; see meridian.log for the driver's message.");
        return s;
    }

    /// <summary>Lambert light fixed to the camera, plus ambient, with a faint blue rim toward the globe's edge.</summary>
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matView;
        uniform mat4 matNormal;
        out vec3 viewNormal;
        void main()
        {
            viewNormal = mat3(matView) * (mat3(matNormal) * vertexNormal);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The shading of both lit programs: Lambert light plus ambient, a rim toward the globe's edge and a soft highlight
    /// of the light, as on a varnished globe; <c>lit</c> 0 gives the flat colour.
    /// </summary>
    private const string Shade = """
        uniform vec3 lightDir;
        uniform float ambient;
        uniform vec3 rimColor;
        uniform float rimStrength;
        vec3 shade(vec3 colour, vec3 normal, float lit)
        {
            vec3 n = normalize(normal);
            float diffuse = max(dot(n, lightDir), 0.0);
            vec3 c = colour * mix(1.0, ambient + (1.0 - ambient) * diffuse, lit);
            float edge = 1.0 - clamp(n.z, 0.0, 1.0);
            float rim = edge * edge * edge * rimStrength * lit;
            vec3 h = normalize(lightDir + vec3(0.0, 0.0, 1.0));
            // The 48th power by squaring: pow() costs a software rasteriser far more per pixel.
            float g2 = max(dot(n, h), 0.0);
            g2 *= g2;
            float g4 = g2 * g2;
            float g16 = g4 * g4;
            g16 *= g16;
            float gloss = g16 * g16 * g16 * 0.16 * lit;
            return mix(c, rimColor, rim) + vec3(gloss);
        }

        """;

    public const string LitFragment = """
        #version 330
        in vec3 viewNormal;
        uniform vec4 colDiffuse;
        uniform float lit;
        out vec4 finalColor;

        """ + Shade + """
        void main()
        {
            finalColor = vec4(shade(colDiffuse.rgb, viewNormal, lit), colDiffuse.a);
        }
        """;

    /// <summary>
    /// The lit look for a batch of renderers: each vertex's slot (its first texture coordinate) picks a texel of the
    /// slot texture, whose colour is the renderer's and whose alpha says lit (1), flat (0.5) or not drawn (0). A
    /// vertex that is not drawn goes outside the clip volume, so its triangles are dropped before the rasteriser.
    /// </summary>
    public const string BatchVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec2 vertexTexCoord;
        uniform mat4 mvp;
        uniform mat4 matView;
        uniform mat4 matNormal;
        uniform sampler2D texture0;
        out vec3 viewNormal;
        flat out vec4 slotColor;
        void main()
        {
            slotColor = texelFetch(texture0, ivec2(int(vertexTexCoord.x + 0.5), 0), 0);
            viewNormal = mat3(matView) * (mat3(matNormal) * vertexNormal);
            gl_Position = slotColor.a < 0.25 ? vec4(2.0, 2.0, 2.0, 1.0) : mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string BatchFragment = """
        #version 330
        in vec3 viewNormal;
        flat in vec4 slotColor;
        out vec4 finalColor;

        """ + Shade + """
        void main()
        {
            finalColor = vec4(shade(slotColor.rgb, viewNormal, slotColor.a > 0.75 ? 1.0 : 0.0), 1.0);
        }
        """;

    /// <summary>
    /// The globe drawn per pixel over a polygon that covers its disc, in the plane of its outline (see
    /// <see cref="GlobeSurface.Disc"/>): each pixel's view ray meets the land's top sphere and, below it, the ocean's;
    /// the cube's faces (<see cref="GlobeMaps"/>, six blocks of one texture) give the distances to the coasts and borders
    /// (linearly filtered) and the slot of the land (the texel the point falls in). Where the coast's field says land
    /// at the top, it is a land top; else, where the texel at the ocean's level is land, the coast's wall; else the
    /// ocean. The lines are laid over with their widths in radians. The slot texture gives each slot's colour and
    /// whether it is lit (alpha 1), flat (0.5) or not drawn (0). A software rasteriser runs every instruction for
    /// every pixel whichever way a test goes, so the program reads three texels' worth where it can.
    /// </summary>
    public const string SurfaceVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 matModel;
        uniform mat4 matView;
        uniform mat4 matProjection;
        uniform vec3 discCenter;
        uniform vec3 discX;
        uniform vec3 discY;
        uniform vec3 eye;
        uniform vec3 viewRay;
        uniform float ortho;
        out vec3 position;
        out vec3 ray;
        void main()
        {
            position = discCenter + discX * vertexPosition.x + discY * vertexPosition.y;
            ray = ortho > 0.5 ? viewRay : position - eye;
            gl_Position = matProjection * (matView * (matModel * vec4(position, 1.0)));
        }
        """;

    public const string SurfaceFragment = """
        #version 330
        in vec3 position;
        in vec3 ray;
        uniform sampler2D texture0;
        uniform sampler2D texture1;
        uniform float faceSize;
        uniform float faceSpan;
        uniform vec2 atlasSize;
        uniform float topRadius;
        uniform float oceanRadius;
        uniform vec4 oceanColor;
        uniform vec4 coastColor;
        uniform vec4 borderColor;
        uniform float coastHalf;
        uniform float borderHalf;
        uniform float pixel;
        uniform float range;
        uniform vec3 lightModel;
        uniform vec3 viewerModel;
        uniform vec3 halfModel;
        uniform float ambient;
        uniform vec3 rimColor;
        uniform float rimStrength;
        out vec4 finalColor;

        // Where a direction falls in the faces' texture, in texels: the face it is most along (ties to the earlier
        // axis, as the maps were drawn), then OpenGL's cube map coordinates on it.
        vec2 atlasAt(vec3 d)
        {
            vec3 a = abs(d);
            vec3 st;
            vec2 block;
            if (a.x >= a.y && a.x >= a.z)
            {
                st = d.x >= 0.0 ? vec3(-d.z, -d.y, a.x) : vec3(d.z, -d.y, a.x);
                block = vec2(d.x >= 0.0 ? 0.0 : 1.0, 0.0);
            }
            else if (a.y >= a.z)
            {
                st = d.y >= 0.0 ? vec3(d.x, d.z, a.y) : vec3(d.x, -d.z, a.y);
                block = d.y >= 0.0 ? vec2(2.0, 0.0) : vec2(0.0, 1.0);
            }
            else
            {
                st = d.z >= 0.0 ? vec3(d.x, -d.y, a.z) : vec3(-d.x, -d.y, a.z);
                block = vec2(d.z >= 0.0 ? 1.0 : 2.0, 1.0);
            }
            return block * faceSpan + 1.0 + (st.xy / st.z * 0.5 + 0.5) * faceSize;
        }
        float cover(float distance, float halfWidth)
        {
            return clamp((halfWidth - distance) / pixel + 0.5, 0.0, 1.0);
        }
        void main()
        {
            vec3 v = normalize(ray);
            float b = dot(position, v);
            float c = dot(position, position);
            float top2 = b * b - c + topRadius * topRadius;
            if (top2 < 0.0)
                discard;
            vec3 top = position - v * (b + sqrt(top2));
            float low2 = b * b - c + oceanRadius * oceanRadius;
            vec3 low = position - v * (b + sqrt(max(low2, 0.0)));
            vec2 at = atlasAt(top);
            vec4 fields = (texture(texture1, at / atlasSize) * 255.0 - 128.0) * (range / 127.0);

            // One texel tells the land: at the top where the coast's field is on land (its country's slot, which a sea
            // texel beside a coast carries too), else at the ocean's level, where a land texel is a wall seen from the side.
            float isTop = step(0.0, fields.g);
            vec4 texel = texelFetch(texture1, ivec2(mix(atlasAt(low), at, isTop)), 0);
            vec4 slot = texelFetch(texture0, ivec2(int(texel.r * 255.0 + 0.5), 0), 0);
            float drawn = step(0.1, slot.a);
            float isLand = isTop * drawn;
            float isWall = (1.0 - isTop) * drawn * step(0.5, texel.g);
            float isOcean = 1.0 - isLand - isWall;
            if (isOcean > 0.5 && (low2 < 0.0 || oceanColor.a < 0.1))
                discard;
            vec4 surface = slot * (isLand + isWall) + oceanColor * isOcean;
            vec3 up = low * (1.0 / oceanRadius);
            vec3 wallNormal = dot(v, up) * up - v;
            wallNormal *= inversesqrt(max(dot(wallNormal, wallNormal), 1e-6));
            vec3 n = top * (isLand / topRadius) + wallNormal * isWall + up * isOcean;

            // The lit programs' light, in the globe's own space: Lambert and ambient, the rim, the soft highlight.
            float lit = step(0.75, surface.a);
            float diffuse = max(dot(n, lightModel), 0.0);
            vec3 colour = surface.rgb * mix(1.0, ambient + (1.0 - ambient) * diffuse, lit);
            float edge = 1.0 - clamp(dot(n, viewerModel), 0.0, 1.0);
            float g2 = max(dot(n, halfModel), 0.0);
            g2 *= g2;
            float g4 = g2 * g2;
            float g16 = g4 * g4;
            g16 *= g16;
            colour = mix(colour, rimColor, edge * edge * edge * rimStrength * lit) + vec3(g16 * g16 * g16 * 0.16 * lit);

            float coast = coastColor.a * cover(abs(fields.g), coastHalf);
            float onLand = clamp(fields.g / pixel + 0.5, 0.0, 1.0);
            float border = borderColor.a * cover(min(abs(fields.b), abs(fields.a)), borderHalf) * onLand;
            colour = mix(colour, coastColor.rgb, coast);
            finalColor = vec4(mix(colour, borderColor.rgb, border), 1.0);
        }
        """;

    /// <summary>
    /// Ribbons of constant width on screen: each vertex moves sideways by its offset times <c>halfWidth</c>
    /// (in the model's units), and its depth is pulled toward the camera by <c>depthBias</c> so that lines lying
    /// on the land or the ocean win the depth test without floating off the globe.
    /// </summary>
    public const string LineVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 matModel;
        uniform mat4 matView;
        uniform mat4 matProjection;
        uniform float halfWidth;
        uniform float depthBias;
        void main()
        {
            vec4 view = matView * (matModel * vec4(vertexPosition + vertexNormal * halfWidth, 1.0));
            vec4 clip = matProjection * view;
            vec4 pulled = matProjection * (view + vec4(0.0, 0.0, depthBias, 0.0));
            gl_Position = vec4(clip.xy, pulled.z / pulled.w * clip.w, clip.w);
        }
        """;

    public const string LineFragment = """
        #version 330
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            finalColor = colDiffuse;
        }
        """;

    /// <summary>
    /// Drawn on a screen quad around the globe, in window pixels: mode 0 is the soft glow behind it, mode 1 a thin
    /// light rim over its edge that hides the stair steps of the unsmoothed outline.
    /// </summary>
    public const string HaloFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform vec2 center;
        uniform float radius;
        uniform vec4 haloColor;
        uniform float mode;
        out vec4 finalColor;
        void main()
        {
            float x = distance(gl_FragCoord.xy, center) - radius;
            float a;
            if (mode < 0.5)
                a = x > -2.0 ? 0.5 * exp(-max(x, 0.0) / (radius * 0.07)) : 0.0;
            else
                a = 0.7 * (1.0 - smoothstep(0.0, 1.5, abs(x + 0.25)));
            if (a < 0.004)
                discard;
            finalColor = vec4(haloColor.rgb, haloColor.a * a);
        }
        """;
}
