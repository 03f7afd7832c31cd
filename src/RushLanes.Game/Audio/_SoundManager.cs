using RushLanes.Engine;

namespace RushLanes.Game;

/// <summary>
/// A second, simpler sound player: one named operation per sound, on its own three sources.
/// It starts the menu music as soon as it is created.
/// </summary>
public sealed class _SoundManager : Behaviour
{
    public static _SoundManager? Instance;
    static _SoundManager() => FreshLaunch.Register(static () => Instance = null);

    public bool isSoundOn = true;
    public AudioSource _audioSource = null!;
    public AudioSource BG_Source = null!;
    public AudioSource TickAudioSource = null!;
    public AudioClip? _gameplaySounds;
    public AudioClip? MenuSounds;
    public AudioClip? _buttonClickSound;
    public AudioClip? _deathSound;
    public AudioClip? _objectPickUp;
    public AudioClip? _coinsPickIp;
    public AudioClip? _SlideSound;
    public AudioClip? _jumpSound;
    public AudioClip? _flying;
    public AudioClip? _hitCar;
    public AudioClip? _WaterFall;
    public AudioClip? _Running;
    public AudioClip? _FallScreaming;
    public AudioClip? tickSound;

    protected override void Awake()
    {
        // One player for the whole launch: it comes with the loading scene and its menu music carries on into the
        // game scene; the copy each later scene brings removes itself.
        if (Instance != null && Instance != this && Instance.IsAlive)
        {
            enabled = false;
            Destroy(gameObject);
            return;
        }
        Instance = this;
        GameObject.DontDestroyOnLoad(gameObject);
        // The sound switch of the main menu, as stored; the menu music stays silent when it is off.
        isSoundOn = PlayerPrefs.GetString("issoundon", "True") != "False";
        if (!isSoundOn)
        {
            _audioSource.mute = true;
            BG_Source.mute = true;
            TickAudioSource.mute = true;
        }
        MenuSound();
    }

    /// <summary>The main menu's sound switch: mutes or unmutes this player's three sources.</summary>
    public void SetMuted(bool mute)
    {
        isSoundOn = !mute;
        _audioSource.mute = mute;
        BG_Source.mute = mute;
        TickAudioSource.mute = mute;
    }

    public void MenuSound()
    {
        BG_Source.clip = MenuSounds;
        BG_Source.Play();
    }

    public void Play_Gameplay_Sound()
    {
        BG_Source.clip = _gameplaySounds;
        BG_Source.Play();
    }

    public void Play_ButtonClick_Sound() => _audioSource.PlayOneShot(_buttonClickSound);

    public void Play_LevelComplete_Sound()
    {
        _audioSource.Stop();
        _audioSource.clip = _jumpSound;
        _audioSource.Play();
    }

    public void JumpSound()
    {
        _audioSource.clip = _jumpSound;
        _audioSource.Play();
    }

    public void SlideSound()
    {
        _audioSource.clip = _SlideSound;
        _audioSource.Play();
    }

    public void DeathSound() => _audioSource.PlayOneShot(_deathSound);
    public void FlyingSound() => _audioSource.PlayOneShot(_flying);
    public void HitCarSound() => _audioSource.PlayOneShot(_hitCar);
    public void ObjectPickUp() => _audioSource.PlayOneShot(_objectPickUp);
    public void CoinPickUp() => _audioSource.PlayOneShot(_coinsPickIp);
    public void FallingSound() => _audioSource.PlayOneShot(_FallScreaming);

    /// <summary>The fall scream and the splash, overlapping.</summary>
    public void WaterFall()
    {
        _audioSource.PlayOneShot(_FallScreaming);
        _audioSource.PlayOneShot(_WaterFall);
    }

    public void TickSound() => TickAudioSource.PlayOneShot(tickSound);

    public void Pause_Resume_GameplaySounds(bool isPaused)
    {
        _audioSource.mute = isPaused;
        BG_Source.mute = isPaused;
    }
}
