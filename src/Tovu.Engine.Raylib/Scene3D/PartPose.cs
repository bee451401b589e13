namespace Tovu.Engine.Raylib;

/// <summary>Where a part is drawn this frame: its object's placement.</summary>
internal static class PartPose
{
    public static Matrix4x4 WorldMatrix(MeshRenderer r) => r.transform.localToWorldMatrix;
}
