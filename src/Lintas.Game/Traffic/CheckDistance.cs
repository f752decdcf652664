using Lintas.Platform.Events;

namespace Lintas.Game.Traffic;

/// <summary>
/// Once a second compares its distance to the main camera with <see cref="threshold"/>: near raises
/// <see cref="OnNear"/> and shows <see cref="obj"/>, far raises <see cref="OnFar"/> and hides it. Becoming visible
/// checks at once. The checks also run while out of sight, so a car left behind the camera is still found far
/// and recycled.
/// </summary>
public sealed class CheckDistance : MonoBehaviour
{
    public Transform? cam;
    public float threshold = 100f;
    public GameObject? obj;
    public bool showGizmos;
    public SceneEvent OnNear = new();
    public SceneEvent OnFar = new();

    protected override void OnEnable()
    {
        if (!IsInvoking(nameof(Check))) InvokeRepeating(nameof(Check), 1f, 1f);
    }

    protected override void OnBecameVisible()
    {
        CancelInvoke(nameof(Check));
        Check();
        InvokeRepeating(nameof(Check), 1f, 1f);
    }

    public void Check()
    {
        if (cam is null || !cam)
        {
            var main = Lintas.Platform.Rendering.Camera.main;
            if (main is null) return;
            cam = main.transform;
        }
        if (Vector3.Distance(transform.position, cam!.position) < threshold)
        {
            OnNear.Invoke();
            if (obj) obj!.SetActive(true);
        }
        else
        {
            OnFar.Invoke();
            if (obj) obj!.SetActive(false);
        }
    }
}
