using System.Numerics;
using QuartzHaven.Engine;

namespace QuartzHaven;

/// <summary>
/// The ball of a falling-ball bonus game: a thin handle on its 2D body for the scripts, which set its
/// velocities and switch its simulation, and hear its touches as the instance ids of the other colliders.
/// </summary>
public sealed class PachinkoBall : Component, ICollisionHandler2D, ITriggerHandler2D
{
    private Rigidbody2D? body;
    private Vector2 tmpv;
    private Material? default_mat;
    private readonly Material?[] mats = new Material?[HighlightPalette.Count];

    public Action<int>? OnColliderEnter;
    public Action<int>? OnColliderExit;
    public Action? OnTriggerEnter;

    protected override void OnCreate() => body = GetComponent<Rigidbody2D>();

    public void SetVelocity(float x, float y)
    {
        tmpv = new Vector2(x, y);
        if (body != null)
            body.Velocity = tmpv;
    }

    public Vector2 GetVelocity() => body?.Velocity ?? Vector2.Zero;

    /// <summary>Degrees per second.</summary>
    public void SetAngularVelocity(float v)
    {
        if (body != null)
            body.AngularVelocity = v;
    }

    public void Spin(float angularV) => SetAngularVelocity(angularV);

    public void ActiveSimulate(bool on)
    {
        if (body != null)
            body.Simulated = on;
    }

    /// <summary>The id that contact callbacks report for the collider on <paramref name="tr"/>; 0 without one.</summary>
    public int GetColliderInstanceId(Transform tr) => tr?.SceneObject.GetComponent<Collider2D>()?.InstanceId ?? 0;

    /// <summary>Gives the image on <paramref name="tr"/> highlight colour <paramref name="a"/> (0 to 5).</summary>
    public void Hightlight(Transform tr, int a)
    {
        if (a < 0 || a >= mats.Length)
            throw new ArgumentOutOfRangeException(nameof(a), a, $"PachinkoBall on \"{Name}\": a highlight is 0 to 5");
        BuildHighlights();
        if (mats[a] is { } material && tr?.SceneObject.GetComponent<Image>() is { } image)
            image.Material = material;
    }

    private void BuildHighlights() => default_mat = HighlightPalette.Build(GetComponent<Image>(), mats, "PachinkoBall") ?? default_mat;

    public void OnCollisionEnter2D(Collision2D collision) => OnColliderEnter?.Invoke(collision.Collider.InstanceId);

    public void OnCollisionExit2D(Collision2D collision) => OnColliderExit?.Invoke(collision.Collider.InstanceId);

    public void OnTriggerEnter2D(Collider2D other) => OnTriggerEnter?.Invoke();
}
