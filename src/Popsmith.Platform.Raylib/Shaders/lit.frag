#version 330

in vec3 fragPosition;
in vec2 fragTexCoord;
in vec3 fragNormal;
// The tint ("_BaseColor"), from the draw or from the instance.
in vec4 fragBaseColor;

uniform sampler2D texture0;
uniform vec3 viewPos;
// Direction the light travels, in world space.
uniform vec3 lightDirection;
uniform vec3 lightColor;
uniform vec3 skyAmbient;
uniform vec3 groundAmbient;

out vec4 finalColor;

// The same terms as SceneLighting.Shade on the CPU side: keep the two in step.
void main()
{
#ifdef BASE_MAP
    vec4 base = texture(texture0, fragTexCoord) * fragBaseColor;
#else
    // Without a picture the base map is plain white: the fetch would multiply by one.
    vec4 base = fragBaseColor;
#endif
    vec3 n = normalize(fragNormal);
    if (!gl_FrontFacing)
    {
        n = -n;
    }

    vec3 toLight = normalize(-lightDirection);
    vec3 toEye = normalize(viewPos - fragPosition);
    float facing = dot(n, toLight);

    // Wrapped diffuse keeps the shadow side of soft plastic from going flat.
    float diffuse = max((facing + 0.4) / 1.4, 0.0);
    vec3 ambient = mix(groundAmbient, skyAmbient, n.y * 0.5 + 0.5);

    // A tight glint over a broad soft sheen reads as glossy silicone; a gentle rim lifts the silhouette.
    vec3 halfway = normalize(toLight + toEye);
    float alongHalfway = max(dot(n, halfway), 0.0);
    // The powers are whole, so they are products: a software GL turns pow into a logarithm and an
    // exponential for every pixel, the most expensive part of the whole shader.
    float a2 = alongHalfway * alongHalfway;
    float a4 = a2 * a2;
    float a8 = a4 * a4;
    float a16 = a8 * a8;
    float a64 = a16 * a16 * a16 * a16;
    float highlight = (a64 * a16 * a8 * a2 * 0.5 + a8 * a4 * a2 * 0.14) * smoothstep(-0.1, 0.2, facing);
    float edge = 1.0 - clamp(dot(n, toEye), 0.0, 1.0);
    float rim = edge * edge * edge * 0.22;

    vec3 color = base.rgb * (ambient + lightColor * diffuse + vec3(rim * 0.5));
    color += lightColor * highlight + vec3(rim * 0.5);
    finalColor = vec4(color, base.a);
}
