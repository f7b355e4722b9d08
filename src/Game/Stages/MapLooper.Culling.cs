using Noctaris.Core;
using Noctaris.Engine.Rendering;
using Plane = Noctaris.Engine.Plane;

namespace Noctaris.Stages;

/// <summary>
/// The culling half of the map: which tracked objects wait for the view's top edge before they come on,
/// which stay on until they have passed the bottom edge, and the pass that switches them when they cross.
/// </summary>
public partial class MapLooper
{
    /// <summary>
    /// The box of one tracked object, tested on the ground at its lowest level: from a renderer's world
    /// bounds, or a box around a transform (a fixed 5 x 5 square, or a culling node's own box) that is
    /// measured again at every test because the object moves.
    /// </summary>
    public sealed class SimpleBounds
    {
        private readonly Renderer? m_coRenderer;
        private readonly Transform? m_coTransform;
        private Vector3 m_vMinPos;
        private Vector3 m_vMaxPos;
        private readonly CullingNode? m_coCullingNode;
        private Vector3 m_vPosition;
        private Vector3 m_vCenter;
        private Vector3 m_vExtents;

        public SimpleBounds(Renderer coRenderer)
        {
            m_coRenderer = coRenderer;
            m_coTransform = coRenderer.Transform;
            var b = coRenderer.Bounds;
            m_vCenter = b.Center - m_coTransform.Position;
            m_vExtents = b.Extents;
            RefreshBounds();
        }

        public SimpleBounds(Transform coTransform)
        {
            m_coTransform = coTransform;
            m_vCenter = Vector3.Zero;
            m_vExtents = new Vector3(2.5f, 0f, 2.5f);
            Animated = true;
            RefreshBounds();
        }

        public SimpleBounds(CullingNode node)
        {
            m_coCullingNode = node;
            m_coTransform = node.Pivot;
            m_vCenter = node.Center;
            m_vExtents = node.Extents;
            Animated = true;
            RefreshBounds();
        }

        public Vector3 Position => m_vPosition;
        public Vector3 Center => m_vCenter;
        public Vector3 Extents => m_vExtents;
        public Vector3 MinPos => m_vMinPos;
        public Vector3 MaxPos => m_vMaxPos;
        public CullingNode? CoCullingNode => m_coCullingNode;
        public bool Animated { get; set; }

        public void RefreshBounds()
        {
            if (m_coRenderer is not null && m_coRenderer.IsAlive)
            {
                var b = m_coRenderer.Bounds;
                m_vMinPos = b.Center - b.Extents;
                m_vMaxPos = b.Center + b.Extents;
            }
            else if (m_coTransform is not null && m_coTransform.IsAlive)
            {
                m_vPosition = m_coTransform.Position;
                var c = m_vPosition + m_vCenter;
                m_vMinPos = c - m_vExtents;
                m_vMaxPos = c + m_vExtents;
            }
            else return;
            m_vMaxPos.Y = m_vMinPos.Y;
        }

        public void RefreshBoundsAnimated()
        {
            if (Animated) RefreshBounds();
        }
    }

    public readonly Dictionary<GameObject, SimpleBounds> m_vSimpleBoundsDict = new();
    public readonly List<GameObject> m_vDelayedActivate = new();
    public readonly List<GameObject> m_vDelayedDeactivate = new();
    public Plane m_CameraUpPlane;
    public Plane m_CameraDownPlane;

    /// <summary>Duration of the last culling pass, milliseconds of real time.</summary>
    public float m_fCullingTime;

    // Reused by the pass so that it allocates nothing.
    private readonly List<GameObject> m_vSwitched = new();
    private readonly List<GameObject> m_vReleased = new();

    /// <summary>
    /// Switches a tile or attached object: an untracked one at once; a tracked one that should come on while
    /// still beyond the top edge waits (pending activation), and one that should go off while still in view
    /// stays on (pending deactivation).
    /// </summary>
    public void ActivateTile(GameObject tile, bool bActive)
    {
        if (!m_vSimpleBoundsDict.TryGetValue(tile, out var bounds))
        {
            tile.SetActive(bActive);
            return;
        }
        bool on = tile.ActiveSelf;
        if (on && !bActive)
        {
            if (m_CameraDownPlane.GetSide(bounds.MaxPos))
            {
                if (!m_vDelayedDeactivate.Contains(tile)) m_vDelayedDeactivate.Add(tile);
            }
            else tile.SetActive(false);
            return;
        }
        if (!on && bActive)
        {
            if (m_CameraUpPlane.GetSide(bounds.MinPos)) tile.SetActive(true);
            else if (!m_vDelayedActivate.Contains(tile)) m_vDelayedActivate.Add(tile);
            return;
        }
        tile.SetActive(bActive);
    }

    /// <summary>Switches off pending objects that have left at the bottom, then on pending ones that entered at the top.</summary>
    public void UpdateCulling()
    {
        double start = Noctaris.Engine.Time.RealSinceStart;

        m_vSwitched.Clear();
        foreach (var o in m_vDelayedDeactivate)
        {
            if (!Exists(o) || !m_vSimpleBoundsDict.TryGetValue(o, out var b)) continue;
            b.RefreshBoundsAnimated();
            if (m_CameraDownPlane.GetSide(b.MaxPos)) continue;
            o.SetActive(false);
            m_vSwitched.Add(o);
            if (b.CoCullingNode is { } node && node.IsAlive) node.FireEventShown(false);
        }
        foreach (var o in m_vSwitched) m_vDelayedDeactivate.Remove(o);

        m_vSwitched.Clear();
        foreach (var o in m_vDelayedActivate)
        {
            if (!Exists(o) || !m_vSimpleBoundsDict.TryGetValue(o, out var b)) continue;
            b.RefreshBoundsAnimated();
            if (!m_CameraUpPlane.GetSide(b.MinPos)) continue;
            o.SetActive(true);
            m_vSwitched.Add(o);
            m_vDelayedDeactivate.Add(o);
            if (b.CoCullingNode is { } node && node.IsAlive) node.FireEventShown(true);
        }
        foreach (var o in m_vSwitched) m_vDelayedActivate.Remove(o);

        m_fCullingTime = (float)((Noctaris.Engine.Time.RealSinceStart - start) * 1000.0);
    }

    /// <summary>
    /// A node registered: its object waits for the view, and the tracked objects below it either move with it
    /// (measured at every test) or, when it switches its children with it, leave the map's own handling.
    /// </summary>
    public void EvCullingNodeCreated(GameObject go, CullingNode coCullingNode)
    {
        if (!m_vDelayedActivate.Contains(go)) m_vDelayedActivate.Add(go);
        if (m_vSimpleBoundsDict.ContainsKey(go)) return;
        if (!GameSettings.IsSelectedTournamentStage)
        {
            m_vReleased.Clear();
            foreach (var (o, b) in m_vSimpleBoundsDict)
            {
                if (!Exists(o) || !o.Transform.IsChildOf(go.Transform)) continue;
                if (!coCullingNode._DeactivateSimultaneously)
                {
                    b.Animated = true;
                    continue;
                }
                if (m_vDelayedActivate.Remove(o)) o.SetActive(true);
                if (m_vDelayedDeactivate.Remove(o)) o.SetActive(true);
                m_vReleased.Add(o);
            }
            foreach (var o in m_vReleased) m_vSimpleBoundsDict.Remove(o);
        }
        m_vSimpleBoundsDict[go] = new SimpleBounds(coCullingNode);
    }

    /// <summary>A node went: its object leaves both lists and is no longer tracked.</summary>
    public void EvCullingNodeRemoved(GameObject go)
    {
        m_vDelayedActivate.Remove(go);
        m_vDelayedDeactivate.Remove(go);
        m_vSimpleBoundsDict.Remove(go);
    }
}
