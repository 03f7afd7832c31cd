using RushLanes.Engine;

namespace RushLanes.Game;

/// <summary>All music and effects: a music source, a one-shot source, a looping-effect source and the named clips.</summary>
public sealed class SoundManager : Behaviour
{
    static SoundManager? instance;
    static SoundManager() => FreshLaunch.Register(static () => instance = null);

    public AudioSource BGM = null!;
    public AudioSource oneshot = null!;
    public AudioSource otherLoop = null!;
    public AudioClip? bgm;
    public AudioClip? _buttonClickSound;
    public AudioClip? _deathSound;
    public AudioClip? _objectPickUp;
    public AudioClip? _coinsPickUp;
    public AudioClip? _SlideSound;
    public AudioClip? _jumpSound;
    public AudioClip? _highScoreSound;
    public AudioClip? _hitCar;
    public AudioClip? _Running;
    public AudioClip? _Slide;
    public AudioClip? unicornPowerUpSound;
    public AudioClip? alphabetSound;

    public static SoundManager? Instance
    {
        get
        {
            if (instance == null || !instance.IsAlive) instance = FindObjectOfType<SoundManager>();
            return instance;
        }
    }

    /// <summary>Makes the clip the music and starts it from the beginning.</summary>
    public void Play_BGM(AudioClip? clip)
    {
        BGM.clip = clip;
        BGM.Play();
    }

    /// <summary>Makes the clip the looping effect and starts it from the beginning.</summary>
    public void Play_OtherLoop(AudioClip? clip)
    {
        otherLoop.clip = clip;
        otherLoop.Play();
    }

    /// <summary>Plays an effect once, cutting off whatever the one-shot source was playing.</summary>
    public void Play_OneShot(AudioClip? clip)
    {
        oneshot.Stop();
        oneshot.PlayOneShot(clip);
    }
}
