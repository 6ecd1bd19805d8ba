using System.Collections;
using System.Numerics;
using Zibor.Engine.Animation;
using Zibor.Engine.Core;
using Zibor.Engine.Diagnostics;
using Zibor.Engine.Physics;
using Zibor.Engine.Rendering;
using Zibor.Game.Core;
using Zibor.Game.Economy;
using Zibor.Game.Levels;
using Zibor.Game.Sound;

namespace Zibor.Game.Run;

/// <summary>
/// The hero: runs his body towards decreasing x once the run has started, grounds it, slides,
/// jumps, dies, and flashes while invincible. <see cref="Platformer2DUserControl"/> hands him the
/// player's requests every physics step.
/// </summary>
public class PlatformerCharacter2D : Component
{
    public const float k_GroundedRadius = 0.2f;

    public float m_MaxSpeed = 10f;
    public float m_JumpForce = 400f;
    public float m_CrouchSpeed = 0.36f;
    public bool m_AirControl;
    public int m_WhatIsGround;
    public Transform? m_GroundCheck;
    public bool m_Grounded;
    public Transform? m_CeilingCheck;
    public Animator? m_Anim;
    public Rigidbody2D? m_Body;
    public bool m_FacingRight = true;
    public bool startedSliding;
    public BoxCollider2D? topCollision;
    public CircleCollider2D? slidingCollision;
    public float slideTime;
    public bool canSlide;

    public static PlatformerCharacter2D? instance;

    public float timeEnablingCollision;
    public bool isPlayerDead;
    public Vector2 DeathVelocity;
    public List<Vector3> posList = [];
    public bool invincible = true;
    public IShieldsDisplay? shield;
    public IBagCounter? item;
    public IStarGauge? jauge;
    public bool checkNewGround;
    public float multiplayer = 2f;
    public int blinkTime;
    public FloatEncryptedValue globalTimeFlash;
    public float FlashAmount = 0.8f;
    public List<SpriteRenderer> sprList = [];
    public SpriteRenderer? sprRenderer;
    public Material? currMat;
    public Transform? posToReset;
    public bool canSave = true;
    public float RollbackTimeSpeed;

    /// <summary>
    /// Seconds a jump asked for in the air is kept: landing within it jumps at once. 0 drops a jump
    /// asked for in the air at the next physics step.
    /// </summary>
    public float jumpBuffer = DefaultJumpBuffer;

    /// <summary>
    /// Seconds after running off an edge (not jumping off it) during which a jump still happens. 0
    /// jumps only from the ground.
    /// </summary>
    public float ledgeGrace = DefaultLedgeGrace;

    public const float DefaultJumpBuffer = 0.1f;
    public const float DefaultLedgeGrace = 0.08f;

    // Half a millisecond of slack so that an edge exactly on a step's boundary counts.
    private const float EdgeSlack = 5e-4f;

    private bool _jumpPending;
    private float _jumpPendingFor;
    private float _airborneFor;
    private bool _leftGroundByJump;

    /// <summary>The hearts bar a hit takes a heart from; found at creation.</summary>
    public IHeartBar? hearts;

    /// <summary>The hero's sounds (jump); found on the hero at creation.</summary>
    public ICharacterSounds? sounds;

    // The upper-collider timers: one begins on every physics step without a slide, so rather than a
    // routine each they are counts stepped together by one routine (nothing allocated per step).
    private readonly List<float> _topTimers = new(64);
    private Engine.Core.Coroutine? _timersRoutine;

    // The slide timers (time run, frame started), stepped by the same routine.
    private readonly List<(float T, int Frame)> _slideTimers = new(8);

    /// <summary>Flashes running, in the order they began; ended ones wait in the spares with their materials for the next.</summary>
    private readonly List<FlashRun> _flashes = new(SpareFlashesAtStart);
    private readonly Stack<FlashRun> _spareFlashes = new(SpareFlashesAtStart);

    /// <summary>Upper-collider timers running now (each will only ever turn the collider back on).</summary>
    public int PendingTopColliderTimers => _topTimers.Count;

    public void Move(float move, bool jump, bool isSliding)
    {
        if (isPlayerDead || !GameController.startedPlaying)
        {
            return;
        }

        bool slide;
        if (isSliding)
        {
            if (!startedSliding && !jump)
            {
                startedSliding = true;
                StartSlideTimer();
            }

            slide = canSlide;
        }
        else
        {
            canSlide = true;
            startedSliding = false;
            slide = false;
        }

        m_Anim?.SetBool("Slide", slide);
        if (slidingCollision is not null)
        {
            slidingCollision.Enabled = slide;
        }

        if (slide)
        {
            if (topCollision is not null)
            {
                topCollision.Enabled = false;
            }
        }
        else
        {
            StartTopColliderTimer();
        }

        var body = m_Body;
        if (body is null)
        {
            return;
        }

        if (m_Grounded || m_AirControl)
        {
            // The running speed itself, in units a second: the run cycle keeps his feet still on the street by it.
            m_Anim?.SetFloat("Speed", MathF.Abs(m_MaxSpeed * move));
            body.Velocity = new Vector2(m_MaxSpeed * move, body.Velocity.Y);
            if ((move < 0 && !m_FacingRight) || (move > 0 && m_FacingRight))
            {
                Flip();
            }
        }

        if (jump)
        {
            _jumpPending = true;
            _jumpPendingFor = 0f;
        }

        // Just after a jump the ground test still touches the street while the hero rises: that is
        // not a landing, for the grace nor for a kept jump.
        var rising = body.Velocity.Y > 0.01f;
        if (m_Grounded && !rising)
        {
            _airborneFor = 0f;
            _leftGroundByJump = false;
        }

        var onGround = m_Grounded && (m_Anim is null || m_Anim.GetBool("Ground")) && (jump || !rising);
        var inGrace = !m_Grounded && !_leftGroundByJump && ledgeGrace > 0f && _airborneFor <= ledgeGrace + EdgeSlack;
        var jumpNow = _jumpPending && (onGround || inGrace);

        var step = Time.FixedDeltaTime;
        if (!m_Grounded)
        {
            _airborneFor += step;
        }

        if (_jumpPending && !jumpNow)
        {
            // Kept for the buffer's time; with no buffer it is dropped now.
            _jumpPendingFor += step;
            if (_jumpPendingFor > jumpBuffer + EdgeSlack)
            {
                _jumpPending = false;
            }
        }

        if (jumpNow)
        {
            _jumpPending = false;
            _leftGroundByJump = true;
            m_Grounded = false;
            m_Anim?.SetBool("Ground", false);
            body.Velocity = new Vector2(body.Velocity.X, 0f);
            body.AddForce(new Vector2(0f, m_JumpForce));
            sounds?.PlaySFXJump();
        }
    }

    /// <summary>A spring: the vertical speed is dropped, then the force pushes up.</summary>
    public void ApplyForceJump(float force)
    {
        if (m_Body is not { } body)
        {
            return;
        }

        body.Velocity = new Vector2(body.Velocity.X, 0f);
        body.AddForce(new Vector2(0f, force));

        // Thrown up by a spring is not running off an edge.
        _leftGroundByJump = true;
    }

    public void KillPlayer()
    {
        GameController.finishedPlaying = true;
        isPlayerDead = true;
        if (m_Body is { } body)
        {
            body.BodyType = RigidbodyType2D.Kinematic;
            body.Velocity = DeathVelocity;
        }

        m_Anim?.SetBool("Death", true);
    }

    public void StopAnim()
    {
        if (m_Anim is not null)
        {
            m_Anim.Speed = 0f;
        }

        if (m_Body is not null)
        {
            m_Body.Simulated = false;
        }
    }

    public void ContinueAnim()
    {
        if (m_Anim is not null)
        {
            m_Anim.Speed = 1f;
        }

        if (m_Body is not null)
        {
            m_Body.Simulated = true;
        }
    }

    /// <summary>A hit: takes a heart; with one taken (the count left is 0 or more) the hero is invincible for 1.5 s.</summary>
    public bool HasShield()
    {
        // Without a hearts bar there is no heart to take.
        var left = hearts?.GetLife() ?? new EncryptedValue(-1);
        if (left >= 0)
        {
            SetPlayerInvincible(1.5f);
            return true;
        }

        return false;
    }

    public void SetPlayerInvincible(float time) => Flash(multiplayer, time, false);

    /// <summary>The star: invincible for the star duration.</summary>
    public void SetPlayerInvincible() => Flash(multiplayer, globalTimeFlash, true);

    public void Blink(int blinkTime) => Flash(multiplayer, blinkTime);

    public void StopFlashingInvincibility()
    {
        StarButton?.SetInUse(invincible);
        invincible = true;
        jauge?.FillJaugePotion();
    }

    /// <summary>Every flash stops where it is, its end left undone (the star tutorial holds the hero so).</summary>
    public void StopFlashes()
    {
        foreach (var run in _flashes)
        {
            _spareFlashes.Push(run);
        }

        _flashes.Clear();
    }

    public void Flip()
    {
        m_FacingRight = !m_FacingRight;
        var scale = Transform.LocalScale;
        Transform.LocalScale = scale with { X = -scale.X };
    }

    /// <summary>
    /// Invincibility flash: flashes of a rise and a fall each, repeated while the clock is below
    /// <paramref name="time"/> when one begins; a flash that has begun always ends. Timed on the
    /// game's clock from the frame it began, so it ends at the same moment at any frame rate. Its
    /// first step is taken at once, then one a frame, as a routine's would.
    /// </summary>
    public void Flash(float multiplayer, float time, bool starUse)
    {
        var controller = GameController.instance;
        if (BeginFlash(starUse ? controller?.mFlashStar : controller?.mFlash, starUse ? FlashKind.Star : FlashKind.Hit) is not { } run)
        {
            return;
        }

        invincible = true;
        if (starUse)
        {
            StarButton?.SetInUse(true);
            if (jauge is not null)
            {
                jauge.isInUse = true;
            }
        }

        StartFlash(run, multiplayer, FlashesBegun(time, FlashPeriod(multiplayer)));
    }

    /// <summary>Blink: <paramref name="blinkTime"/> flashes and the normal look back; invincibility is not touched.</summary>
    public void Flash(float multiplayer, int blinkTime)
    {
        if (BeginFlash(GameController.instance?.mFlash, FlashKind.Blink) is { } run)
        {
            StartFlash(run, multiplayer, Math.Max(0, blinkTime));
        }
    }

    /// <summary>Flashes running now (hit, star and blink flashes may overlap).</summary>
    public int FlashesRunning => _flashes.Count;

    protected override void Awake()
    {
        var duration = FindObjectOfType<IStarDuration>();
        globalTimeFlash = new FloatEncryptedValue(duration?.GetCurrentTimeConsuming() ?? 5f);

        sprList = GetComponentsInChildren<SpriteRenderer>(includeInactive: true);
        foreach (var r in sprList)
        {
            r.SortingOrder += 200;
        }

        sprRenderer = sprList.Count > 0 ? sprList[0] : null;
        instance = this;
        GameController.starInvincibility = SetPlayerInvincible;
        m_GroundCheck = Transform.Find("GroundCheck");
        m_CeilingCheck = Transform.Find("CeilingCheck");
        m_Body = GetComponent<Rigidbody2D>();
        m_Anim ??= GetComponent<Animator>();
        shield = FindObjectOfType<IShieldsDisplay>();
        item = FindObjectOfType<IBagCounter>();
        jauge = FindObjectOfType<IStarGauge>();
        // The main bar, not a mirror of it (the save menu shows one).
        hearts = (IHeartBar?)HearthController.instance ?? FindObjectOfType<IHeartBar>();
        sounds = GetComponent<ICharacterSounds>();
        currMat = sprRenderer?.SharedMaterial;
    }

    /// <summary>The level's music starts with the hero; the flashes a hit or the star may need are made now, with the level.</summary>
    protected override void Start()
    {
        SoundManager.PlayBGMUSIC();

        // The slide's collider is made once now, with the level, and kept while off: the first slide
        // of a run then builds nothing.
        if (slidingCollision is { Enabled: false, IsDestroyed: false } low && low.GameObject.ActiveInHierarchy)
        {
            low.Enabled = true;
            low.Enabled = false;
        }

        for (var i = _spareFlashes.Count + _flashes.Count; i < SpareFlashesAtStart; i++)
        {
            var material = new Material("Flash");
            material.SetFloat(Material.FlashAmount, 0f);
            _spareFlashes.Push(new FlashRun { Material = material });
        }
    }

    /// <summary>Each running flash takes its step of the frame (none in the frame it began).</summary>
    protected override void Update()
    {
        var frame = Time.FrameCount;
        for (var i = 0; i < _flashes.Count; i++)
        {
            var run = _flashes[i];
            if (run.Frame >= frame)
            {
                continue;
            }

            var clock = (float)(Time.SinceStartPrecise - run.Begun);
            if (clock + FlashSlack < run.End)
            {
                ShowFlash(run.Material!, FlashAt(clock, run.Period), run.Kind == FlashKind.Star ? clock : -1f);
                continue;
            }

            _flashes.RemoveAt(i--);
            EndFlash(run);
        }
    }

    protected override void OnDisable()
    {
        // Like the routines they once were, flashes end with the hero's object, their ends left undone.
        if (!GameObject.ActiveInHierarchy)
        {
            StopFlashes();
        }
    }

    protected override void OnEnable()
    {
        // Slide timers stopped with the hero, as the routines that stepped them did.
        _slideTimers.Clear();
        StopCoroutine(_timersRoutine);
        _timersRoutine = StartCoroutine(TopColliderTimers());
    }

    protected override void FixedUpdate()
    {
        if (!GameController.startedPlaying)
        {
            return;
        }

        m_Grounded = m_GroundCheck is not null
            && Physics2D.OverlapCircle(Flat(m_GroundCheck.Position), k_GroundedRadius, m_WhatIsGround, includeTriggers: false) is not null;
        var vy = m_Body?.Velocity.Y ?? 0f;
        if (vy != 0f)
        {
            checkNewGround = true;
        }

        if (m_Grounded && checkNewGround)
        {
            checkNewGround = false;
            if (posToReset is not null)
            {
                var p = posToReset.Position;
                posToReset.Position = new Vector3(p.X, Transform.Position.Y, p.Z);
            }
        }

        m_Anim?.SetBool("Ground", m_Grounded);
        m_Anim?.SetFloat("vSpeed", vy);
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
            GameController.starInvincibility = null;
        }
    }

    private static IStarButton? StarButton => GameController.instance?.strBtn;

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    private void SetMaterial(Material? material)
    {
        foreach (var r in sprList)
        {
            r.SharedMaterial = material;
        }
    }

    // A flash ends this close to its time counts as ended: the clock sums frame times, which never add up exactly.
    private const float FlashSlack = 1e-4f;

    /// <summary>Seconds of one flash: a rise and a fall, each taking 1 / <paramref name="multiplayer"/>.</summary>
    private static float FlashPeriod(float multiplayer) => multiplayer > 0f ? 2f / multiplayer : 0f;

    /// <summary>How many flashes begin while the clock is below <paramref name="time"/>.</summary>
    private static int FlashesBegun(float time, float period) =>
        period <= 0f || !(time > FlashSlack) ? 0 : (int)MathF.Ceiling((time - FlashSlack) / period);

    /// <summary>The flash's strength (0 to 1 and back) <paramref name="clock"/> seconds in.</summary>
    private static float FlashAt(float clock, float period)
    {
        var phase = (clock % period) / period;
        return phase < 0.5f ? phase * 2f : 2f - (phase * 2f);
    }

    /// <summary>What a flash is for: its material's source and what its end gives back.</summary>
    private enum FlashKind
    {
        Hit,
        Star,
        Blink,
    }

    /// <summary>Flashes made with the hero: a hit's, the star's and a blink per dish of a knocked group.</summary>
    private const int SpareFlashesAtStart = 8;

    /// <summary>One flash as it runs; the hero's own copy of the flash material is reused from flash to flash.</summary>
    private sealed class FlashRun
    {
        public Material? Material { get; set; }

        public FlashKind Kind { get; set; }

        public double Begun { get; set; }

        public float Period { get; set; }

        public float End { get; set; }

        public int Frame { get; set; }
    }

    /// <summary>A flash of <paramref name="kind"/> with a fresh copy of <paramref name="source"/>; null (nothing happens) while the hero's object is away, as a routine would not start.</summary>
    private FlashRun? BeginFlash(Material? source, FlashKind kind)
    {
        if (IsDestroyed || !GameObject.ActiveInHierarchy)
        {
            Log.Warning($"flash not started: '{Name}' is {(IsDestroyed ? "destroyed" : "inactive")}");
            return null;
        }

        var run = _spareFlashes.Count > 0 ? _spareFlashes.Pop() : new FlashRun();
        var material = run.Material ??= new Material("Flash");
        if (source is null)
        {
            material.Name = "Flash";
            material.ClearProperties();
        }
        else
        {
            material.CopyFrom(source);
        }

        run.Kind = kind;
        return run;
    }

    /// <summary>The flash's first step, at once: its material on, and its first strength; a flash of no flashes ends there.</summary>
    private void StartFlash(FlashRun run, float multiplayer, int flashes)
    {
        run.Period = FlashPeriod(multiplayer);
        run.End = run.Period * flashes;
        run.Begun = Time.SinceStartPrecise;
        run.Frame = Time.FrameCount;
        if (run.End > 0f)
        {
            SetMaterial(run.Material);
        }

        if (FlashSlack < run.End)
        {
            ShowFlash(run.Material!, FlashAt(0f, run.Period), run.Kind == FlashKind.Star ? 0f : -1f);
            _flashes.Add(run);
            return;
        }

        EndFlash(run);
    }

    /// <summary>The normal look back; a hit's or the star's end also ends the invincibility it gave, unless the star still gives it.</summary>
    private void EndFlash(FlashRun run)
    {
        _spareFlashes.Push(run);
        var star = run.Kind == FlashKind.Star;
        if (star)
        {
            jauge?.SetJaugeQuantity(run.End);
        }

        SetMaterial(currMat);
        if (run.Kind == FlashKind.Blink)
        {
            return;
        }

        var button = StarButton;
        if (star || button is null || !button.isInUse)
        {
            invincible = false;
        }

        if (star)
        {
            button?.SetInUse(invincible);
            jauge?.SetJaugeToNormal();
        }
    }

    private void ShowFlash(Material mat, float t, float starClock)
    {
        mat.SetFloat(Material.FlashAmount, FlashAmount * Math.Clamp(t, 0f, 1f));
        if (starClock >= 0f)
        {
            jauge?.SetJaugeQuantity(starClock);
        }
    }

    /// <summary>The slide's time limit: once <see cref="slideTime"/> has passed the slide is over, finger down or not.</summary>
    /// <summary>
    /// A slide lasts <see cref="slideTime"/> at most: its timer takes its first step at once, then
    /// one a frame with the upper-collider timers (a slide started anew before an old timer's step
    /// leaves that one running, as a routine each would).
    /// </summary>
    private void StartSlideTimer()
    {
        if (slideTime <= 0f)
        {
            canSlide = false;
            return;
        }

        _slideTimers.Add((Time.DeltaTime, Time.FrameCount));
    }

    private void StepSlideTimers()
    {
        var frame = Time.FrameCount;
        var dt = Time.DeltaTime;
        var kept = 0;
        for (var i = 0; i < _slideTimers.Count; i++)
        {
            var (t, started) = _slideTimers[i];
            if (started == frame)
            {
                _slideTimers[kept++] = (t, started);
            }
            else if (t >= slideTime)
            {
                canSlide = false;
            }
            else if (startedSliding)
            {
                _slideTimers[kept++] = (t + dt, started);
            }
        }

        _slideTimers.RemoveRange(kept, _slideTimers.Count - kept);
    }

    private void StartTopColliderTimer()
    {
        // The timer's first step runs at once, in this physics step; it can only count from here.
        if (timeEnablingCollision <= 0f)
        {
            EnableTop();
            return;
        }

        _topTimers.Add(Time.DeltaTime);
    }

    /// <summary>Steps every upper-collider timer once a frame: a timer that has run its time turns the collider on; a running slide ends them all.</summary>
    private IEnumerator TopColliderTimers()
    {
        while (true)
        {
            var dt = Time.DeltaTime;
            var sliding = startedSliding && canSlide;
            var kept = 0;
            for (var i = 0; i < _topTimers.Count; i++)
            {
                var t = _topTimers[i];
                if (t >= timeEnablingCollision)
                {
                    EnableTop();
                }
                else if (!sliding)
                {
                    _topTimers[kept++] = t + dt;
                }
            }

            _topTimers.RemoveRange(kept, _topTimers.Count - kept);
            StepSlideTimers();
            yield return null;
        }
    }

    private void EnableTop()
    {
        if (topCollision is not null)
        {
            topCollision.Enabled = true;
        }
    }
}
