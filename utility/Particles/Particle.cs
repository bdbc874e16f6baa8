using System.Collections;
using Korvel.Engine.Coroutines;
using Korvel.Engine.Mathematics;
using Korvel.Engine.Objects;
using Korvel.Engine.Particles;

namespace Korvel.Utility;

/// <summary>
/// One pooled visual effect: the particle systems on its object and below, played, cleared and tinted
/// together. It counts itself busy from the moment a pool hands it out until the <see cref="Timer"/> on its
/// object has counted down the longest system duration after <see cref="Play()"/>.
/// </summary>
public class Particle : Behaviour, IParticle, IPoolObject
{
    /// <summary>When the effect initialises itself; <see cref="InitType.Awake"/> unless set.</summary>
    public InitType initType = InitType.Awake;

    /// <summary>The systems of the effect in playing order; when left empty, <see cref="Init()"/> fills it.</summary>
    public ParticleSystem?[] particles = [];

    private Timer? timer;
    private bool __isBusy;
    private Action? __endTimer;

    /// <summary>True from the moment a pool hands the effect out until its timer ends.</summary>
    public virtual bool isBusy
    {
        get => __isBusy;
        set => __isBusy = value;
    }

    /// <inheritdoc />
    protected override void Awake() => AwakeFunc();

    /// <inheritdoc />
    protected override void Start() => StartFunc();

    /// <inheritdoc />
    protected override void Update() => UpdateFunc();

    /// <summary>On creation: <see cref="Init()"/> when <see cref="initType"/> is Awake.</summary>
    protected virtual void AwakeFunc()
    {
        if (initType == InitType.Awake)
        {
            Init();
        }
    }

    /// <summary>Before the first frame: <see cref="Init()"/> when <see cref="initType"/> is Start.</summary>
    protected virtual void StartFunc()
    {
        if (initType == InitType.Start)
        {
            Init();
        }
    }

    /// <summary>Every frame; does nothing here.</summary>
    protected virtual void UpdateFunc()
    {
    }

    /// <summary>
    /// Looks up the timer on this object and subscribes <see cref="EndTimer"/> to its end (once, however
    /// often Init runs); fills <see cref="particles"/> with every system on the object and below,
    /// inactive ones included, when it is empty.
    /// </summary>
    public void Init()
    {
        timer = GetComponent<Timer>() ?? throw new InvalidOperationException("Particle on '" + gameObject.GetPath() + "' needs a Timer on the same object.");
        __endTimer ??= EndTimer;
        timer.OnEndTime.Unsubscribe(__endTimer);
        timer.OnEndTime.Subscribe(__endTimer);
        if (particles is null || particles.Length == 0)
        {
            particles = GetComponentsInChildren<ParticleSystem>(includeInactive: true).ToArray();
        }

        for (int i = 0; i < particles.Length; i++)
        {
            particles[i]?.Reserve();
        }
    }

    /// <summary>Activates the object, plays every system, restarts the timer from <see cref="GetMaxDuration"/> and marks the effect busy.</summary>
    public virtual void Play()
    {
        gameObject.SetActive(true);
        Run_Particles();
        Timer t = RequireTimer();
        t.TimerSetActive(false, false);
        t.maxTimeValue = GetMaxDuration();
        t.TimerSetActive(true, true);
        isBusy = true;
    }

    /// <summary>Moves the object to a world position, then <see cref="Play()"/>.</summary>
    public virtual void Play(Vec3 position)
    {
        transform.position = position;
        Play();
    }

    /// <summary>
    /// Plays the systems after <paramref name="delayParticles"/> real seconds (at once for 0 or less). The sound and
    /// vibration delays are not used here. Unlike <see cref="Play()"/>, it neither activates the object, nor starts
    /// the timer, nor marks the effect busy.
    /// </summary>
    public virtual void PlayWithDelays(float delayParticles, float delaySound, float delayVibration)
    {
        if (delayParticles > 0f)
        {
            StartCoroutine(Run_Partciles_Cor(delayParticles));
        }
        else
        {
            Run_Particles();
        }
    }

    /// <summary>Starts every present system playing, in array order.</summary>
    public virtual void Run_Particles()
    {
        ParticleSystem?[] list = particles ?? [];
        for (int i = 0; i < list.Length; i++)
        {
            ParticleSystem? ps = list[i];
            if (ps.Exists())
            {
                ps.Play();
            }
        }
    }

    /// <summary>A timed sequence: waits <paramref name="delay"/> real (unscaled) seconds, then <see cref="Run_Particles"/>.</summary>
    public virtual IEnumerator Run_Partciles_Cor(float delay)
    {
        yield return new WaitForSecondsRealtime(delay);
        Run_Particles();
    }

    /// <summary>Clears the live particles of every present system and its children; emission, the timer and the busy flag are left alone.</summary>
    public virtual void Stop()
    {
        ParticleSystem?[] list = particles ?? [];
        for (int i = 0; i < list.Length; i++)
        {
            ParticleSystem? ps = list[i];
            if (ps.Exists())
            {
                ps.Clear(true);
            }
        }
    }

    /// <summary>Does nothing: an effect shows and hides itself by playing.</summary>
    public virtual void SetActivePoolObject(bool isActive)
    {
    }

    /// <summary>Called by the pool after instantiation: <see cref="Init()"/>; the pool is not kept.</summary>
    public virtual void Init(Pool pool) => Init();

    /// <summary>The timer's end: the effect is free again. The object stays active and looping systems go on.</summary>
    public virtual void EndTimer() => isBusy = false;

    /// <summary>The longest main duration, in seconds, among the present systems; 0 without any.</summary>
    public virtual float GetMaxDuration()
    {
        float max = 0f;
        ParticleSystem?[] list = particles ?? [];
        for (int i = 0; i < list.Length; i++)
        {
            ParticleSystem? ps = list[i];
            if (ps.Exists() && ps.main.duration > max)
            {
                max = ps.main.duration;
            }
        }

        return max;
    }

    /// <summary>
    /// Tints every present system: its start colour becomes <paramref name="newColor"/>, and an enabled
    /// colour-over-lifetime module gets a gradient of that one colour that keeps the module's alpha keys
    /// (opaque when the module has no gradient). A disabled module is left unchanged.
    /// </summary>
    public void SetColor(ColorRGBA newColor)
    {
        ParticleSystem?[] list = particles ?? [];
        for (int i = 0; i < list.Length; i++)
        {
            ParticleSystem? ps = list[i];
            if (!ps.Exists())
            {
                continue;
            }

            ps.main.startColor = newColor;
            ColorOverLifetimeModule module = ps.colorOverLifetime;
            if (!module.enabled)
            {
                continue;
            }

            if (module.color is Gradient own)
            {
                // The same one-colour gradient as a new one would be, without one for every effect played.
                own.SetOneColor(newColor);
                continue;
            }

            GradientAlphaKey[] alphas = [new GradientAlphaKey(1f, 0f), new GradientAlphaKey(1f, 1f)];
            var gradient = new Gradient();
            gradient.SetKeys([new GradientColorKey(newColor, 0f), new GradientColorKey(newColor, 1f)], alphas);
            module.color = gradient;
        }
    }

    private Timer RequireTimer() => timer ?? throw new InvalidOperationException("Particle on '" + gameObject.GetPath() + "' was played before Init.");
}
