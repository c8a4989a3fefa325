using Game.Movement;
using Seesaw.Engine.Audio;
using Seesaw.Engine.Core;

namespace Game.Layout;

/// <summary>
/// A collectible in the level's grid. A flying box that touches it collects it: it is scored and
/// hidden (kept, not destroyed, because the score system lists it for the fireworks).
/// </summary>
public class Candy : Component
{
    public ScoreSystem? scoreSystem;
    public string candyName = "Default";
    public int scoreMultiplier = 1;
    public int candyQuantity;
    public List<Candy> otherCandies = new();
    public int scoreEarned;
    public AudioSource? collectAudioSource;

    protected override void OnCloned()
    {
        // A copy from a template starts its own bookkeeping.
        otherCandies = new List<Candy>();
        candyQuantity = 0;
        scoreEarned = 0;
    }

    public override void Start()
    {
        otherCandies = new List<Candy>();
        scoreSystem = FindWithTag("scoreSystem")?.GetComponent<ScoreSystem>();
        scoreSystem?.Expect(this);
    }

    public override void OnTriggerEnter(SceneObject other)
    {
        // A box resting on the see-saw does not collect.
        if (other.GetComponent<velocityOnBounce>() is not { isInAir: true }) return;
        collectAudioSource?.Play();
        scoreSystem!.ScoreCandy(this);
        sceneObject.SetActive(false);
    }
}
