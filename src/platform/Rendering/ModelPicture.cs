using System.Numerics;

namespace Duskhand.Platform.Rendering;

/// <summary>How <see cref="ModelPicture.Render"/> looks at a model.</summary>
public sealed class ModelPictureOptions
{
    /// <summary>Turns the model before it is seen along +Z (the view's up is +Y, its right +X).</summary>
    public Quaternion Turn = Quaternion.Identity;

    /// <summary>Direction the light travels, in view space (towards +Z is away from the eye).</summary>
    public Vector3 LightDirection = Vector3.Normalize(new Vector3(0.45f, -0.6f, 0.65f));

    public float Ambient = 0.38f;

    /// <summary>Strength of the white highlight on surfaces that face the light's mirror direction.</summary>
    public float Shine = 0.35f;

    /// <summary>Empty border around the model, as a fraction of the picture's size.</summary>
    public float Margin = 0.08f;

    /// <summary>Width in pixels of the dark line drawn round the silhouette; 0 for none.</summary>
    public float Outline = 3f;

    public Color OutlineColor = new(0.06f, 0.05f, 0.09f, 0.9f);

    /// <summary>Samples per pixel along each axis; 3 smooths the edges well.</summary>
    public int Supersampling = 3;

    internal ModelPictureOptions Copy() => (ModelPictureOptions)MemberwiseClone();
}

/// <summary>
/// Draws a model made of procedural shapes (its <see cref="MeshRenderer"/> parts, templates included) into a picture
/// once, without the window: an orthographic view fitted to the model, a depth buffer, smooth diffuse light with a
/// highlight, the materials' own glow, and an outline round the silhouette. For icons of the very models the world shows.
/// </summary>
public static class ModelPicture
{
    /// <summary>
    /// The picture of <paramref name="model"/> as it is now: its shapes and colours are taken at once, and the picture is
    /// drawn from them when its pixels are first needed (a run without a window never needs them).
    /// </summary>
    public static Sprite Render(SceneObject model, int width, int height, ModelPictureOptions? options = null, string? name = null)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A picture has a positive size.");
        var seen = (options ?? new ModelPictureOptions()).Copy();
        var parts = Collect(model, seen.Turn);
        return new Sprite(name ?? model.Name, width, height, () => Draw(parts, width, height, seen));
    }

    private static byte[] Draw(List<Part> parts, int width, int height, ModelPictureOptions options)
    {
        var ss = Math.Max(1, options.Supersampling);
        var w = width * ss;
        var h = height * ss;
        var colour = new Vector4[w * h];
        var depth = new float[w * h];
        Array.Fill(depth, float.PositiveInfinity);

        if (parts.Count > 0)
        {
            Fit(parts, w, h, options.Margin, out var scale, out var offset);
            foreach (var part in parts) Rasterise(part, scale, offset, w, h, colour, depth, options);
        }
        var pixels = Downsample(colour, w, h, ss, width, height);
        if (options.Outline > 0) pixels = AddOutline(pixels, width, height, options.Outline, options.OutlineColor);
        return ToBytes(pixels);
    }

    private sealed class Part
    {
        public required Vector3[] Positions;
        public required Vector3[] Normals;
        public required ushort[] Indices;
        public required Color Color;
        public required Color Emission;
    }

    private static List<Part> Collect(SceneObject model, Quaternion turn)
    {
        var renderers = model.GetAllInChildren<MeshRenderer>(includeInactive: true);
        Matrix4x4.Invert(model.Transform.LocalToWorld, out var toModel);
        var view = toModel * Matrix4x4.CreateFromQuaternion(turn);
        var meshes = new Dictionary<MeshShape, MeshData>();
        var parts = new List<Part>(renderers.Length);
        foreach (var renderer in renderers)
        {
            if (!renderer.Enabled || renderer.Shape.Kind == PrimitiveKind.Plane) continue;
            if (!meshes.TryGetValue(renderer.Shape, out var mesh)) meshes[renderer.Shape] = mesh = PrimitiveMeshes.Build(renderer.Shape);
            var toView = renderer.Transform.LocalToWorld * view;
            Matrix4x4.Invert(toView, out var inverse);
            var normalMatrix = Matrix4x4.Transpose(inverse);
            var positions = new Vector3[mesh.VertexCount];
            var normals = new Vector3[mesh.VertexCount];
            for (var i = 0; i < positions.Length; i++)
            {
                positions[i] = Vector3.Transform(mesh.Positions[i], toView);
                var n = Vector3.TransformNormal(mesh.Normals[i], normalMatrix);
                normals[i] = n.LengthSquared() > 0 ? Vector3.Normalize(n) : Vector3.UnitZ;
            }
            parts.Add(new Part { Positions = positions, Normals = normals, Indices = mesh.Indices, Color = renderer.Material.Color, Emission = renderer.Material.Emission });
        }
        return parts;
    }

    // One scale for both axes, so the model keeps its proportions, centred in the picture.
    private static void Fit(List<Part> parts, int w, int h, float margin, out float scale, out Vector2 offset)
    {
        var min = new Vector2(float.PositiveInfinity);
        var max = new Vector2(float.NegativeInfinity);
        foreach (var part in parts)
        foreach (var p in part.Positions)
        {
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }
        var extent = Vector2.Max(max - min, new Vector2(1e-4f));
        var room = new Vector2(w, h) * (1 - 2 * Math.Clamp(margin, 0, 0.45f));
        scale = MathF.Min(room.X / extent.X, room.Y / extent.Y);
        var centre = (min + max) / 2;
        offset = new Vector2(w / 2f - centre.X * scale, h / 2f + centre.Y * scale);
    }

    private static void Rasterise(Part part, float scale, Vector2 offset, int w, int h, Vector4[] colour, float[] depth, ModelPictureOptions options)
    {
        var toLight = -Vector3.Normalize(options.LightDirection);
        var halfway = Vector3.Normalize(toLight - Vector3.UnitZ);
        var baseColour = new Vector3(part.Color.R, part.Color.G, part.Color.B);
        var glow = new Vector3(part.Emission.R, part.Emission.G, part.Emission.B);
        var indices = part.Indices;
        for (var t = 0; t + 2 < indices.Length; t += 3)
        {
            var ia = indices[t];
            var ib = indices[t + 1];
            var ic = indices[t + 2];
            var a = part.Positions[ia];
            var b = part.Positions[ib];
            var c = part.Positions[ic];
            // The eye looks along +Z: a face whose outside points away from it is hidden.
            if (Vector3.Cross(b - a, c - a).Z >= 0) continue;
            var sa = Screen(a, scale, offset);
            var sb = Screen(b, scale, offset);
            var sc = Screen(c, scale, offset);
            var area = Edge(sa, sb, sc);
            if (MathF.Abs(area) < 1e-8f) continue;
            var x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(sa.X, MathF.Min(sb.X, sc.X))));
            var x1 = Math.Min(w - 1, (int)MathF.Ceiling(MathF.Max(sa.X, MathF.Max(sb.X, sc.X))));
            var y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(sa.Y, MathF.Min(sb.Y, sc.Y))));
            var y1 = Math.Min(h - 1, (int)MathF.Ceiling(MathF.Max(sa.Y, MathF.Max(sb.Y, sc.Y))));
            for (var y = y0; y <= y1; y++)
            for (var x = x0; x <= x1; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                var wa = Edge(sb, sc, p) / area;
                var wb = Edge(sc, sa, p) / area;
                var wc = 1 - wa - wb;
                if (wa < 0 || wb < 0 || wc < 0) continue;
                var z = a.Z * wa + b.Z * wb + c.Z * wc;
                var i = y * w + x;
                if (z >= depth[i]) continue;
                depth[i] = z;
                var n = Vector3.Normalize(part.Normals[ia] * wa + part.Normals[ib] * wb + part.Normals[ic] * wc);
                var diffuse = MathF.Max(0, Vector3.Dot(n, toLight));
                var highlight = MathF.Pow(MathF.Max(0, Vector3.Dot(n, halfway)), 24) * options.Shine;
                var lit = baseColour * (options.Ambient + (1 - options.Ambient) * diffuse) + glow + new Vector3(highlight);
                colour[i] = new Vector4(Vector3.Clamp(lit, Vector3.Zero, Vector3.One), 1);
            }
        }
    }

    private static Vector2 Screen(Vector3 p, float scale, Vector2 offset) => new(offset.X + p.X * scale, offset.Y - p.Y * scale);

    private static float Edge(Vector2 a, Vector2 b, Vector2 p) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);

    // Averages premultiplied colour, so the edges blend with whatever the picture is drawn over.
    private static Vector4[] Downsample(Vector4[] colour, int w, int h, int ss, int width, int height)
    {
        var result = new Vector4[width * height];
        var samples = 1f / (ss * ss);
        for (var y = 0; y < height; y++)
        for (var x = 0; x < width; x++)
        {
            var sum = Vector4.Zero;
            for (var dy = 0; dy < ss; dy++)
            for (var dx = 0; dx < ss; dx++)
            {
                var c = colour[(y * ss + dy) * w + x * ss + dx];
                sum += new Vector4(c.X * c.W, c.Y * c.W, c.Z * c.W, c.W);
            }
            result[y * width + x] = sum * samples;
        }
        return result;
    }

    private static Vector4[] AddOutline(Vector4[] pixels, int width, int height, float thickness, Color color)
    {
        var reach = (int)MathF.Ceiling(thickness);
        var result = new Vector4[pixels.Length];
        for (var y = 0; y < height; y++)
        for (var x = 0; x < width; x++)
        {
            // The outline's cover is the strongest nearby model cover, fading over the last pixel of its width.
            var cover = 0f;
            for (var dy = -reach; dy <= reach; dy++)
            for (var dx = -reach; dx <= reach; dx++)
            {
                var sx = x + dx;
                var sy = y + dy;
                if (sx < 0 || sy < 0 || sx >= width || sy >= height) continue;
                var falloff = Math.Clamp(thickness + 0.5f - MathF.Sqrt(dx * dx + dy * dy), 0f, 1f);
                cover = MathF.Max(cover, pixels[sy * width + sx].W * falloff);
            }
            var line = new Vector4(color.R, color.G, color.B, 1) * (color.A * cover);
            var own = pixels[y * width + x];
            result[y * width + x] = own + line * (1 - own.W);
        }
        return result;
    }

    private static byte[] ToBytes(Vector4[] pixels)
    {
        var bytes = new byte[pixels.Length * 4];
        for (var i = 0; i < pixels.Length; i++)
        {
            var p = pixels[i];
            if (p.W <= 0) continue;
            bytes[i * 4] = ToByte(p.X / p.W);
            bytes[i * 4 + 1] = ToByte(p.Y / p.W);
            bytes[i * 4 + 2] = ToByte(p.Z / p.W);
            bytes[i * 4 + 3] = ToByte(p.W);
        }
        return bytes;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255), 0, 255);
}
