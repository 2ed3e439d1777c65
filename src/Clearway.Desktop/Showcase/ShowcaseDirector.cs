using System.Globalization;
using Clearway.Engine;

namespace Clearway.Desktop.Showcase;

/// <summary>
/// Runs the showcase: a click on the course throws a ball from the camera through the clicked point, the
/// button drops the walls again, the bar and labels move, the floating texts rise and fade. Label texts come
/// from tables made up front, so frames allocate nothing.
/// </summary>
internal sealed class ShowcaseDirector : Component
{
    /// <summary>Balls that can be in flight at once.</summary>
    public const int BallPool = 12;

    private const float BallSpeed = 70f;
    private const float BallLifetime = 4f;
    private const float FadeInSeconds = 0.6f;
    private const float BarCycleSeconds = 8f;

    private static readonly string[] Percents = Enumerable.Range(0, 101).Select(i => i.ToString(CultureInfo.InvariantCulture) + "%").ToArray();
    private static readonly string[] Scores = Enumerable.Range(0, ShowcaseScene.BlockCount + 1).Select(i => "SCORE " + i.ToString(CultureInfo.InvariantCulture)).ToArray();

    private readonly List<(RigidBody Body, Vec3 Start, Quat Rotation)> falling = [];
    private readonly List<RigidBody> balls = [];
    private readonly List<(TextMesh3D Text, Vec3 Base, float Phase)> floating = [];
    private readonly List<float> ballTimes = [];
    private int nextBall;
    private int shownPercent = -1;
    private int shownScore = -1;
    private float started;

    /// <summary>The camera balls are thrown from.</summary>
    public Camera? camera;

    /// <summary>The sound of a throw.</summary>
    public AudioClip? throwSound;

    /// <summary>The bar's fill.</summary>
    public UiImage? barFill;

    /// <summary>The bar's percent label.</summary>
    public UiText? barLabel;

    /// <summary>The score label.</summary>
    public UiText? scoreLabel;

    /// <summary>The ring that fills over each bar cycle.</summary>
    public UiImage? ring;

    /// <summary>The page's fade-in cover.</summary>
    public UiGroup? cover;

    /// <summary>The sound switch's label.</summary>
    public UiText? soundLabel;

    /// <summary>Registers a falling block and where it starts.</summary>
    public void AddFallingBlock(RigidBody body, Vec3 start, Quat rotation) => falling.Add((body, start, rotation));

    /// <summary>Registers a pooled ball.</summary>
    public void AddBall(RigidBody body)
    {
        balls.Add(body);
        ballTimes.Add(float.NegativeInfinity);
    }

    /// <summary>Registers a floating text.</summary>
    public void AddFloatingText(TextMesh3D text) => floating.Add((text, text.transform.localPosition, floating.Count * 0.37f));

    /// <summary>Button: puts the walls back in the air to fall again.</summary>
    public void dropBlocks()
    {
        foreach (var (body, start, rotation) in falling)
        {
            body.gameObject.SetActive(true);
            body.transform.SetPositionAndRotation(start, rotation);
            body.velocity = Vec3.Zero;
            body.angularVelocity = Vec3.Zero;
            body.WakeUp();
        }
    }

    /// <summary>Button: sound on or off, through the listener volume.</summary>
    public void toggleSound()
    {
        world.audioListenerVolume = world.audioListenerVolume > 0f ? 0f : 1f;
        if (soundLabel is not null)
        {
            soundLabel.text = world.audioListenerVolume > 0f ? "SOUND ON" : "SOUND OFF";
        }
    }

    /// <inheritdoc />
    protected override void onBegin() => started = time.time;

    /// <inheritdoc />
    protected override void onFrame()
    {
        var t = time.time - started;
        if (cover is not null)
        {
            cover.alpha = 1f - Math.Clamp(t / FadeInSeconds, 0f, 1f);
            if (cover.alpha <= 0f && cover.gameObject.activeSelf)
            {
                cover.gameObject.SetActive(false);
            }
        }

        var ui = world.GetService<UiSystem>();
        if (world.input.pressedThisFrame && ui?.lastClicked is null)
        {
            Throw(world.input.position);
        }

        RetireBalls();
        UpdateBar(t);
        UpdateScore();
        UpdateFloatingTexts(t);
    }

    private void Throw(Vec2 screenPoint)
    {
        if (camera is null || balls.Count == 0)
        {
            return;
        }

        var (origin, direction) = camera.ScreenPointToRay(screenPoint);
        var ball = balls[nextBall];
        ballTimes[nextBall] = time.time;
        nextBall = (nextBall + 1) % balls.Count;
        ball.gameObject.SetActive(true);
        ball.transform.position = origin + (direction * 2f);
        ball.velocity = direction * BallSpeed;
        ball.angularVelocity = Vec3.Zero;
        ball.GetComponent<ShowcaseBall>()?.Rearm();
        GetComponent<AudioSource>()?.Play();
    }

    private void RetireBalls()
    {
        for (var i = 0; i < balls.Count; i++)
        {
            var ball = balls[i];
            if (ball.gameObject.activeSelf && (time.time - ballTimes[i] > BallLifetime || ball.transform.position.Y < -30f))
            {
                ball.gameObject.SetActive(false);
            }
        }
    }

    private void UpdateBar(float t)
    {
        var fill = (t % BarCycleSeconds) / BarCycleSeconds;
        if (barFill is not null)
        {
            barFill.fillAmount = fill;
        }

        if (ring is not null)
        {
            ring.fillAmount = fill;
        }

        var percent = (int)(fill * 100f);
        if (percent != shownPercent && barLabel is not null)
        {
            shownPercent = percent;
            barLabel.text = Percents[percent];
        }
    }

    private void UpdateScore()
    {
        var knocked = 0;
        foreach (var (body, _, _) in falling)
        {
            var p = body.transform.position;
            if (MathF.Abs(p.X) >= 3.7f || p.Y < -1f)
            {
                knocked++;
            }
        }

        if (knocked != shownScore && scoreLabel is not null)
        {
            shownScore = knocked;
            scoreLabel.text = Scores[Math.Min(knocked, Scores.Length - 1)];
        }
    }

    private void UpdateFloatingTexts(float t)
    {
        const float cycle = 2.4f;
        for (var i = 0; i < floating.Count; i++)
        {
            var (text, origin, phase) = floating[i];
            var p = ((t / cycle) + phase) % 1f;
            var rise = 1f + (origin.Z * 0.02f);
            text.transform.localPosition = origin + new Vec3(0f, p * 2.5f * rise, 0f);
            var c = text.color;
            c.a = p < 0.15f ? p / 0.15f : 1f - ((p - 0.15f) / 0.85f);
            text.color = c;
        }
    }
}
