using System.Numerics;
using Zembrak.Platform.Rendering;
using Zembrak.Platform.Runtime;

namespace Zembrak.Game.Weapons;

/// <summary>Grows a puff or a flash from one size to another while it fades out, over its lifetime.</summary>
public sealed class Billow : Component
{
    public float LifeTime = 1f;
    public float StartSize = 1f;
    public float EndSize = 2f;

    /// <summary>Metres per second it drifts up: smoke and flame climb off what made them.</summary>
    public float Rise;

    private ModelRenderer? look;
    private byte startAlpha;
    private double born;

    protected override void OnFirstFrame()
    {
        look = GetComponent<ModelRenderer>();
        startAlpha = look?.Color.A ?? 255;
        born = Session.Clock.Time;
    }

    protected override void OnFrame()
    {
        if (look is null)
            return;
        float t = LifeTime > 0f ? MathX.Clamp01((float)(Session.Clock.Time - born) / LifeTime) : 1f;
        look.Size = new Vector3(MathX.Lerp(StartSize, EndSize, t));
        look.Color = look.Color with { A = (byte)(startAlpha * (1f - t)) };
        if (Rise != 0f)
            Frame.Position += new Vector3(0f, Rise * Session.Clock.DeltaTime, 0f);
        if (t < 1f)
            return;
        // a puff of a blast goes out with the blast, which a pool may hand out again whole
        if (Owner.Parent is not null)
            Owner.SetActive(false);
        else
            Owner.Remove();
    }
}
