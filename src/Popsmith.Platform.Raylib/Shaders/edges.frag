#version 330

// A cheap edge filter over the finished picture of the cameras, in place of sampling every pixel four
// times: a software GL pays for samples in every draw, this pass only once per pixel. Where the
// brightness around a pixel changes little it is passed through untouched (flat colours stay exact);
// elsewhere the pixel is blended along the edge, in the direction across which the brightness changes
// least, over a span that grows with how faint the edge is.
//
// A software GL runs both sides of a branch for every pixel, so the flat pixels would still pay for the
// blend. Built with FLAT_MASK, this is a first pass that only copies the picture and notes in the depth
// buffer which pixels are flat (far) and which lie on an edge (near); the full filter can then go over the
// screen with a depth test that fails on the flat ones, and the GL skips whole blocks of them before
// shading (cheaper only where most blocks are flat). Both passes make the same test on the same values,
// so the picture is the single pass's.
uniform sampler2D texture0;
// One texel of the picture, in texture coordinates.
uniform vec2 texelSize;

out vec4 finalColor;

// Contrast below which a pixel is left alone: an absolute floor for dark areas, a share of the brightest
// neighbour elsewhere.
const float FlatFloor = 1.0 / 24.0;
const float FlatShare = 1.0 / 8.0;
const float SpanFloor = 1.0 / 128.0;
const float SpanShare = 1.0 / 8.0;
const float LongestSpan = 4.0;

float brightness(vec3 colour)
{
    return dot(colour, vec3(0.299, 0.587, 0.114));
}

void main()
{
    // The picture has the screen's size and its rows run the same way, so whole texels are read where
    // they lie, without filtering; only the taps along the edge, between texels, need the blend.
    ivec2 here = ivec2(gl_FragCoord.xy);
    vec3 centre = texelFetch(texture0, here, 0).rgb;
    ivec2 last = textureSize(texture0, 0) - 1;
    float lumaNW = brightness(texelFetch(texture0, clamp(here + ivec2(-1, 1), ivec2(0), last), 0).rgb);
    float lumaNE = brightness(texelFetch(texture0, clamp(here + ivec2(1, 1), ivec2(0), last), 0).rgb);
    float lumaSW = brightness(texelFetch(texture0, clamp(here + ivec2(-1, -1), ivec2(0), last), 0).rgb);
    float lumaSE = brightness(texelFetch(texture0, clamp(here + ivec2(1, -1), ivec2(0), last), 0).rgb);
    float lumaM = brightness(centre);
    float darkest = min(lumaM, min(min(lumaNW, lumaNE), min(lumaSW, lumaSE)));
    float brightest = max(lumaM, max(max(lumaNW, lumaNE), max(lumaSW, lumaSE)));
    bool even = brightest - darkest < max(FlatFloor, brightest * FlatShare);
#ifdef FLAT_MASK
    finalColor = vec4(centre, 1.0);
    gl_FragDepth = even ? 1.0 : 0.0;
    return;
#endif
    if (even)
    {
        finalColor = vec4(centre, 1.0);
        return;
    }

    // The edge runs across the steepest change of brightness; the blend goes along it.
    vec2 along = vec2((lumaSW + lumaSE) - (lumaNW + lumaNE), (lumaNE + lumaSE) - (lumaNW + lumaSW));
    float damping = max((lumaNW + lumaNE + lumaSW + lumaSE) * 0.25 * SpanShare, SpanFloor);
    float scale = 1.0 / (min(abs(along.x), abs(along.y)) + damping);
    along = clamp(along * scale, vec2(-LongestSpan), vec2(LongestSpan)) * texelSize;

    vec2 uv = gl_FragCoord.xy * texelSize;
    vec3 near = 0.5 * (texture(texture0, uv - along * (1.0 / 6.0)).rgb
        + texture(texture0, uv + along * (1.0 / 6.0)).rgb);
    vec3 wide = 0.5 * near + 0.25 * (texture(texture0, uv - along * 0.5).rgb
        + texture(texture0, uv + along * 0.5).rgb);

    // A wide blend that reaches past the neighbourhood's range has crossed another edge: keep the near one.
    float lumaWide = brightness(wide);
    finalColor = vec4(lumaWide < darkest || lumaWide > brightest ? near : wide, 1.0);
}
