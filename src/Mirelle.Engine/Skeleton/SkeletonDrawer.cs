using System.Numerics;
using Mirelle.Engine.Assets;
using Mirelle.Engine.Rendering;

namespace Mirelle.Engine.Skeletal;

/// <summary>Appends a posed skeleton to a draw list as textured triangles. Whatever scissor the caller pushed
/// stays in force; consecutive slots on one atlas page merge into one command. Allocates nothing.</summary>
public static class SkeletonDrawer
{
    /// <summary>Draws the skeleton's slots back to front. <paramref name="skeletonToScreen"/> maps skeleton
    /// space (y up) to screen pixels (y down), so it normally carries a negative y scale.
    /// Returns the number of attachments drawn.</summary>
    public static int Draw(DrawList list, Skeleton skeleton, in Matrix3x2 skeletonToScreen, Color tint, Material? material = null)
    {
        var baseColor = tint * skeleton.Color;
        if (baseColor.A <= 0) return 0;
        int drawn = 0;
        var order = skeleton.DrawOrder;
        for (int i = 0; i < order.Length; i++)
        {
            var slot = order[i];
            // A slot in a colourway draws with the recolour material, unless the caller asked for another shader (grey).
            var mat = slot.Recolour != default && (material == null || material.Shader == "default") ? Material.Recolour : material;
            if (slot.DrawnAttachment is MeshAttachment mesh)
            {
                if (DrawMesh(list, skeleton, mesh, skeletonToScreen, baseColor * slot.DrawnColor * mesh.Color, mat, slot.Recolour)) drawn++;
                continue;
            }
            if (slot.DrawnAttachment is not RegionAttachment region) continue;
            var c = baseColor * slot.DrawnColor * region.Color;
            if (c.A <= 0) continue;
            var bone = slot.Bone;
            var corners = region.Corners;
            var uvs = region.Uvs;
            list.BeginMesh(region.Texture, mat, ReferenceEquals(mat, Material.Recolour) ? slot.Recolour : default);
            int v = list.AddVertices(4);
            for (int k = 0; k < 4; k++)
            {
                var p = Vector2.Transform(bone.LocalToWorld(corners[k]), skeletonToScreen);
                list.VertexAt(v + k) = new DrawVertex(p, uvs[k], c);
            }
            list.AddIndex(v); list.AddIndex(v + 1); list.AddIndex(v + 2);
            list.AddIndex(v); list.AddIndex(v + 2); list.AddIndex(v + 3);
            list.EndMesh();
            drawn++;
        }
        return drawn;
    }

    private static bool DrawMesh(DrawList list, Skeleton skeleton, MeshAttachment mesh, in Matrix3x2 m, Color c, Material? material, in Vector4 recolour)
    {
        if (c.A <= 0 || mesh.VertexCount == 0) return false;
        var bones = skeleton.BoneArray;
        if (mesh.MaxBoneIndex >= bones.Length) return false;   // worn on a skeleton without those bones
        list.BeginMesh(mesh.Texture, material, ReferenceEquals(material, Material.Recolour) ? recolour : default);
        int v = list.AddVertices(mesh.VertexCount);
        var uvs = mesh.Uvs;
        for (int k = 0; k < uvs.Length; k++)
            list.VertexAt(v + k) = new DrawVertex(Vector2.Transform(mesh.WorldVertex(bones, k), m), uvs[k], c);
        foreach (var t in mesh.Triangles) list.AddIndex(v + t);
        list.EndMesh();
        return true;
    }

    /// <summary>Skeleton space to screen pixels: <paramref name="scale"/> units per pixel, the skeleton origin at
    /// <paramref name="originOnScreen"/>, y flipped.</summary>
    public static Matrix3x2 ToScreen(Vector2 originOnScreen, float scale) =>
        new(scale, 0, 0, -scale, originOnScreen.X, originOnScreen.Y);
}
