using System.Collections;
using Lintas.Game.Ads;
using Lintas.Platform.Animation;
using Lintas.Platform.Audio;
using Lintas.Platform.Scheduling;

namespace Lintas.Game.Road;

/// <summary>
/// A level crossing. A run sounds the warning, lowers the barriers, waits and sends the train from one end of
/// the track to the other (from <see cref="rightSide"/> 6 times in 10); the barriers rise once the last
/// carriage nears the far marker. A rewarded video finished during a run skips it: the train vanishes and the
/// barriers rise. The crossing listens for videos only while a run is on.
/// </summary>
public sealed class TrainGate : MonoBehaviour
{
    public const float LowerDelay = 2f, WaitBeforeTrain = 15f, RaiseDelay = 1f;
    public const float RaisedHeight = 10f, LoweredHeight = 0f;
    /// <summary>How far short of the crossing the driver sounds the horn, world units along the track.</summary>
    public const float HornDistance = 120f;
    /// <summary>Seconds into "Train_Pass" at which it is loudest, when the middle of the train is over the road.</summary>
    public const float PassPeakSeconds = 3f;

    public Animator?[] posAnim = Array.Empty<Animator?>();
    public GameObject?[] gate = Array.Empty<GameObject?>();
    public GameObject? train;
    public Transform? rightSide, leftSide, rightPos, leftPos;
    public Transform? lastCart;
    public Vector3 targetPosition;
    public Vector3 targetPos;
    public float speed = 20f;
    public bool isProcess;
    public AdOffer? adOffer;
    public AudioSource? warningSignal;

    private Action? skip;
    private bool listening;
    private Coroutine? closing, opening;
    private bool hornSounded, passSounded;

    protected override void Awake() => skip = SkipTrain;

    protected override void OnDisable()
    {
        // disabling stops the sequences
        closing = null;
        opening = null;
        StopListening();
    }

    /// <summary>Starts a crossing run (the crossing's approach triggers call it).</summary>
    public void SetTrain()
    {
        if (!rightSide || !leftSide || !train) { Log.Warn($"TrainGate {name}: track ends or train missing"); return; }
        Transform from;
        if (Random.Range(0, 10) < 6) { from = rightSide!; targetPosition = leftSide!.position; targetPos = leftPos ? leftPos!.position : leftSide.position; }
        else { from = leftSide!; targetPosition = rightSide!.position; targetPos = rightPos ? rightPos!.position : rightSide.position; }
        StopListening();
        hornSounded = passSounded = false;
        VideoAdsManager.videoFinish += skip;
        listening = true;
        var t = train!.transform;
        t.position = from.position;
        var along = targetPosition - from.position;
        if (along.sqrMagnitude > 1e-6f) t.rotation = Quaternion.LookRotation(along, Vector3.UnitY);
        train.SetActive(true);
        if (closing is not null) StopCoroutine(closing);
        closing = StartCoroutine(CloseGate());
    }

    /// <summary>True from the start of a run until the train has arrived or the run was skipped.</summary>
    public bool Running => listening;

    public IEnumerator CloseGate()
    {
        if (warningSignal) warningSignal!.Play();
        for (int i = 0; i < posAnim.Length; i++)
        {
            var a = posAnim[i];
            if (!a) continue;
            a!.SetFloat("multiplier", 1f);
            a.speed = 1f;
            a.Play("Gate", 0, 0.1f);
            a.SetBool("boolBlink", true);
        }
        yield return new WaitForSeconds(LowerDelay);
        SetBlocks(LoweredHeight);
        yield return new WaitForSeconds(WaitBeforeTrain);
        isProcess = true;
        closing = null;
    }

    public IEnumerator OpenGate()
    {
        if (warningSignal) warningSignal!.Stop();
        for (int i = 0; i < posAnim.Length; i++)
        {
            var a = posAnim[i];
            if (!a) continue;
            a!.SetFloat("multiplier", -1f);
            a.speed = -1f;
            a.Play("Gate", 0, 1f);
            a.SetBool("boolBlink", false);
        }
        yield return new WaitForSeconds(RaiseDelay);
        SetBlocks(RaisedHeight);
        opening = null;
    }

    // a run starts the opening in every frame the last carriage is near; one running opening does the same
    private void StartOpening()
    {
        if (opening is null) opening = StartCoroutine(OpenGate());
    }

    protected override void Update()
    {
        if (!isProcess || !train) return;
        var t = train!.transform;
        t.position = Vector3.MoveTowards(t.position, targetPosition, speed * Time.deltaTime);
        TrainSounds(t.position);
        if (Vector3.Distance(t.position, targetPosition) < 0.1f)
        {
            train.SetActive(false);
            isProcess = false;
            StopListening();
        }
        if (lastCart && Vector3.Distance(lastCart!.position, targetPos) < 10f) StartOpening();
    }

    // the horn from the locomotive as it nears the road; the rumble on the track at the road, timed so that it is
    // loudest with the middle of the train over the crossing (one-shots stay where they start)
    private void TrainSounds(Vector3 nose)
    {
        var crossing = transform.position;
        float toRoad = Vector3.Distance(nose, crossing);
        if (!hornSounded && toRoad <= HornDistance)
        {
            hornSounded = true;
            SoundLibrary.Current.PlayAt("Train_Horn", nose);
        }
        var middle = lastCart ? (nose + lastCart!.position) * 0.5f : nose;
        if (!passSounded && Vector3.Distance(middle, crossing) <= speed * PassPeakSeconds)
        {
            passSounded = true;
            SoundLibrary.Current.PlayAt("Train_Pass", crossing);
        }
    }

    /// <summary>A rewarded video finished during the run: the train vanishes and the barriers rise.</summary>
    public void SkipTrain()
    {
        if (closing is not null) { StopCoroutine(closing); closing = null; }
        if (train) train!.SetActive(false);
        if (adOffer)
        {
            adOffer!.HideVideoAd();
            adOffer.canOffer = false;
        }
        isProcess = false;
        StartOpening();
        StopListening();
    }

    private void SetBlocks(float height)
    {
        for (int i = 0; i < gate.Length; i++)
        {
            var g = gate[i];
            if (!g) continue;
            var p = g!.transform.localPosition;
            g.transform.localPosition = new Vector3(p.X, height, p.Z);
        }
    }

    private void StopListening()
    {
        if (!listening) return;
        VideoAdsManager.videoFinish -= skip;
        listening = false;
    }
}
