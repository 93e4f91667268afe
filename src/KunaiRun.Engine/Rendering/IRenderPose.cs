using System.Numerics;

namespace KunaiRun.Engine;

/// <summary>
/// Implemented by components whose object the physics moves in fixed steps (bodies): the world pose to draw this frame,
/// interpolated between the last two steps. Renderers on that object and below draw at the interpolated pose.
/// </summary>
public interface IRenderPose
{
    /// <summary>False when the transform itself should be drawn (not simulated, or interpolation off).</summary>
    bool TryGetRenderPose(out Vector3 position, out Quaternion rotation);
}
