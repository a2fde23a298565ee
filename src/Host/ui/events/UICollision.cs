using System.Numerics;
using QuartzHaven.Engine;

namespace QuartzHaven;

/// <summary>
/// A UI piece with a 2D body: the scripts set its velocities and switch its simulation, and hear its
/// collisions (as the other collider's instance id) and triggers.
/// </summary>
public sealed class UICollision : Component, ICollisionHandler2D, ITriggerHandler2D
{
    public Rigidbody2D? rigidbody;
    public Vector2 tmpv;
    public Material? default_mat;
    public Material?[] mats = new Material?[HighlightPalette.Count];
    public Action<int>? OnColliderEnter;
    public Action<int>? OnColliderStay;
    public Action<int>? OnColliderExit;
    public Action? OnTriggerEnter;
    public Action? OnTriggerExit;
    public Action? OnTriggerStay;

    protected override void OnCreate() => rigidbody = GetComponent<Rigidbody2D>();

    public void SetVelocity(float x, float y)
    {
        tmpv = new Vector2(x, y);
        if (rigidbody != null)
            rigidbody.Velocity = tmpv;
    }

    public Vector2 GetVelocity() => rigidbody?.Velocity ?? Vector2.Zero;

    public void SetAngularVelocity(float v)
    {
        if (rigidbody != null)
            rigidbody.AngularVelocity = v;
    }

    public void Spin(float angularV) => SetAngularVelocity(angularV);

    public void ActiveSimulate(bool on)
    {
        if (rigidbody != null)
            rigidbody.Simulated = on;
    }

    public int GetColliderInstanceId(Transform tr) => tr?.SceneObject.GetComponent<Collider2D>()?.InstanceId ?? 0;

    /// <summary>Gives the image on <paramref name="tr"/> highlight material <paramref name="a"/>; an empty or missing slot changes nothing.</summary>
    public void Hightlight(Transform tr, int a)
    {
        InitDebugMaterials();
        if (a >= 0 && a < mats.Length && mats[a] is { } material && tr?.SceneObject.GetComponent<Image>() is { } image)
            image.Material = material;
    }

    /// <summary>Builds the six debug highlight materials from this object's image, once.</summary>
    public void InitDebugMaterials() => default_mat = HighlightPalette.Build(GetComponent<Image>(), mats, "UICollision") ?? default_mat;

    public void OnCollisionEnter2D(Collision2D collision) => OnColliderEnter?.Invoke(collision.Collider.InstanceId);

    public void OnCollisionStay2D(Collision2D collision) => OnColliderStay?.Invoke(collision.Collider.InstanceId);

    public void OnCollisionExit2D(Collision2D collision) => OnColliderExit?.Invoke(collision.Collider.InstanceId);

    public void OnTriggerEnter2D(Collider2D other) => OnTriggerEnter?.Invoke();

    public void OnTriggerStay2D(Collider2D other) => OnTriggerStay?.Invoke();

    public void OnTriggerExit2D(Collider2D other) => OnTriggerExit?.Invoke();
}
