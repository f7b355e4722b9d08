using Noctaris.Engine.Rendering;

namespace Noctaris.Effects.Toolkit;

/// <summary>
/// Scrolls surfaces (water, belts, clouds, treads) by moving texture coordinates over time: each channel of
/// <see cref="_Shifts"/> moves a texture offset of one of the renderer's materials, wrapped back into -1..1
/// when it leaves that range, or the texture coordinates of the object's own mesh copy, without wrapping (that
/// texture must repeat). SHARED channels move the material every user draws with; INSTANCE copies go with
/// the shifter. A channel whose material could not be found (no renderer) is skipped.
/// </summary>
public class KVT_UniversalShifter : Behaviour
{
    [Setting] public ShiftData[] _Shifts = Array.Empty<ShiftData>();

    public Renderer? m_CoRenderer;
    public MeshFilter? m_CoMeshFilter;
    public Mesh? m_Mesh;

    protected override void OnStart()
    {
        m_CoRenderer = GetComponent<Renderer>();
        m_CoMeshFilter = GetComponent<MeshFilter>();
        if (m_CoRenderer is null) return;
        foreach (var shift in _Shifts)
        {
            if (shift is null) continue;
            if (shift._Shift == KVT_Enums.EShiftChannels.TEXTURE)
            {
                int index = Math.Max(0, shift._MaterialIndex);
                if (shift._MaterialType == KVT_Enums.EMaterialInstance.SHARED)
                {
                    shift.m_Material = m_CoRenderer.GetSharedMaterial(index);
                    continue;
                }
                shift.m_Material = m_CoRenderer.GetMaterial(index);
                foreach (var other in shift._CopyToRenderers)
                    if (other is not null && other.IsAlive) other.SetSharedMaterial(index, shift.m_Material);
            }
            else if (m_CoMeshFilter is not null)
            {
                m_Mesh = m_CoMeshFilter.Mesh;
            }
        }
    }

    protected override void OnUpdate()
    {
        float dt = EngineTime.DeltaTime;
        foreach (var shift in _Shifts)
        {
            if (shift is null) continue;
            if (shift._Shift == KVT_Enums.EShiftChannels.TEXTURE)
            {
                // Unresolved (no renderer when it started): nothing to move.
                if (shift.m_Material is not { IsDestroyed: false } material) continue;
                material.SetTextureOffset(shift._TextureChannel, Step(material.GetTextureOffset(shift._TextureChannel), shift._ShiftSpeed * dt));
            }
            else
            {
                if (m_Mesh is null) continue;
                var uv = shift._UVChannel == KVT_Enums.EUVChannel.UV2 ? m_Mesh.Uv2 : m_Mesh.Uv;
                var delta = shift._ShiftSpeed * dt;
                for (int i = 0; i < uv.Length; i++) uv[i] += delta;
                if (shift._UVChannel == KVT_Enums.EUVChannel.UV2) m_Mesh.Uv2 = uv;
                else m_Mesh.Uv = uv;
                if (m_CoMeshFilter is not null) m_CoMeshFilter.SharedMesh = m_Mesh;
            }
        }
    }

    /// <summary>
    /// The offset moved by <paramref name="delta"/>: when either component leaves -1..1, both become their
    /// remainders after division by 1, keeping their sign.
    /// </summary>
    public static Vector2 Step(Vector2 offset, Vector2 delta)
    {
        var next = offset + delta;
        if (next.X > 1f || next.X < -1f || next.Y > 1f || next.Y < -1f) next = new Vector2(next.X % 1f, next.Y % 1f);
        return next;
    }

    protected override void OnDestroyed()
    {
        if (m_CoRenderer is null) return;
        foreach (var shift in _Shifts)
            if (shift is { _Shift: KVT_Enums.EShiftChannels.TEXTURE, _MaterialType: KVT_Enums.EMaterialInstance.INSTANCE, m_Material: { } m }) m.Destroy();
    }
}
