/*
 * Drives two small visuals from state that is stepped each frame. The ground crack holds a state
 * and an owner, changed through its two setters: Update turns the state into a scale between
 * minSize and maxSize and falls back to Idle on reaching the limit, while a change of owner
 * repaints at once. The glowing image keeps its phase and timer in its own fields and passes them
 * by reference to GlowStep.Next, which returns the alpha to show. In both, Update does nothing
 * while the target is missing.
 */
using System.Numerics;
using Vallorin.Engine;

namespace Vallorin.Presentation;

/// <summary>
/// The glowing crack under the centre capture tower: it grows while the tower rises, may shrink as it falls (unless
/// it only ever expands once), and can take its owner's colours.
/// </summary>
public sealed class CapturePointGroundCrack : Behaviour
{
    public enum CrackState { Growing = 0, Idle = 1, Shrinking = 2 }

    public enum CaptureOwner { AllyOwned = 0, EnemyOwned = 1, Neutral = 2 }

    public Transform? groundCrack;
    public SpriteRenderer? crackDepth;
    public float growthSpeed = 0.5f;
    public float minSize = 0.1f;
    public float maxSize = 0.6f;
    public bool onlyExpandOnce = true;
    /// <summary>
    /// Set when growth reaches maxSize and cleared when a shrink reaches minSize; while it is set,
    /// Growing has no effect and the state stays as it is.
    /// </summary>
    public bool isExpanded;
    public Color allyGround = Color.blue;
    public Color enemyGround = Color.red;
    public ParticleSystem? glowRays;
    public Color allyColor = Color.blue;
    public Color enemyColor = Color.red;
    public Color neutralColor = Color.white;
    public bool changeColors;
    public CrackState crackState = CrackState.Idle;
    public CaptureOwner captureOwner = CaptureOwner.Neutral;

    protected override void Start()
    {
        if (groundCrack != null) groundCrack.localScale = new Vector3(minSize);
    }

    protected override void Update()
    {
        if (groundCrack is null) return;
        // Scaled by frame time, so at the defaults growing from 0.1 to 0.6 at 0.5 a second takes
        // about one second at any frame rate.
        var step = growthSpeed * Time.deltaTime;
        switch (crackState)
        {
            case CrackState.Growing when !isExpanded:
                groundCrack.localScale += new Vector3(step);
                // The step is equal on all axes, so testing X is enough. Assigning the limit
                // afterwards removes the overshoot of the last step, such as 0.605 back to 0.6.
                if (groundCrack.localScale.X >= maxSize)
                {
                    groundCrack.localScale = new Vector3(maxSize);
                    isExpanded = true;
                    crackState = CrackState.Idle;
                }
                break;
            // With onlyExpandOnce on, no case matches, so the crack keeps its size and the state
            // stays Shrinking.
            case CrackState.Shrinking when !onlyExpandOnce:
                groundCrack.localScale -= new Vector3(step);
                if (groundCrack.localScale.X <= minSize)
                {
                    groundCrack.localScale = new Vector3(minSize);
                    isExpanded = false;
                    crackState = CrackState.Idle;
                }
                break;
        }
    }

    public void SetCrackState(CrackState state)
    {
        if (crackState != state) crackState = state;
    }

    /// <summary>
    /// The owner is recorded even when changeColors is off. A repeated owner returns early, so
    /// setting Neutral on a fresh crack paints nothing.
    /// </summary>
    public void SetOwner(CaptureOwner owner)
    {
        if (captureOwner == owner) return;
        captureOwner = owner;
        if (!changeColors) return;
        switch (owner)
        {
            case CaptureOwner.Neutral:
                // Replaces only the colour member and keeps the rest of the start colour;
                // crackDepth keeps the colour it had.
                if (glowRays != null) glowRays.startColor = glowRays.startColor with { color = neutralColor };
                break;
            case CaptureOwner.EnemyOwned:
                if (glowRays != null) glowRays.startColor = glowRays.startColor with { color = enemyColor };
                if (crackDepth != null) crackDepth.color = enemyGround;
                break;
            case CaptureOwner.AllyOwned:
                if (glowRays != null) glowRays.startColor = glowRays.startColor with { color = allyColor };
                if (crackDepth != null) crackDepth.color = allyGround;
                break;
        }
    }
}

/// <summary>An interface image that now and then brightens and fades back, starting at a random point of its wait.</summary>
public sealed class RandomGlowForImage : Behaviour
{
    public float minOpacity = 0.2f;
    public float maxOpacity = 1;
    public float maxTimeBetween = 4;
    public float glowSpeed = 1;
    public Engine.UI.Image? glow;
    public float elapsedTime;
    public GlowState state = GlowState.Idle;
    [NonSerialized] public Color speed;

    protected override void Start()
    {
        glow = GetComponent<Engine.UI.Image>();
        speed = new Color(0, 0, 0, glowSpeed);
        elapsedTime = EngineRandom.Range(0f, maxTimeBetween);
        state = GlowState.Idle;
    }

    protected override void Update()
    {
        if (glow is null) return;
        var alpha = GlowStep.Next(ref state, ref elapsedTime, glow.color.a, minOpacity, maxOpacity, maxTimeBetween, glowSpeed, 0.8f * glowSpeed, Time.deltaTime);
        glow.color = glow.color.WithAlpha(alpha);
    }
}
