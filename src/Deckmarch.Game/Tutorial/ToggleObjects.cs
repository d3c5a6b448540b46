using System.Collections;
using Deckmarch.Engine;
using Deckmarch.Game.GameSystem;

namespace Deckmarch.Game.Tutorial;

/// <summary>
/// Shows the tutorial's hint objects one after the other: the first after 3 s, each for 2.5 s.
/// A hint that says it has nothing to point at is passed over. The sequence ends, its hints hidden,
/// when the level ends or restarts, and starting it again first ends the one running.
/// It must sit on an object that is never deactivated, since a routine stops with its object.
/// </summary>
public sealed class ToggleObjects : Component
{
    public readonly List<GameObject> objectsToToggle = new();
    private readonly float toggleInterval = 3f;
    private readonly float toggleInterval2 = 2.5f;
    private Routine? _sequence;

    // Made once: a hint switched on in the middle of a card phase must not allocate.
    private WaitForSeconds? _firstWait;
    private WaitForSeconds? _hintWait;

    /// <summary>The hint shown now, or null.</summary>
    public GameObject? activeHint
    {
        get
        {
            if (_sequence == null || _sequence.isDone) return null;
            foreach (var hint in objectsToToggle)
                if (hint != null && !hint.isDestroyed && hint.activeSelf) return hint;
            return null;
        }
    }

    public bool isRunning => _sequence is { isDone: false };

    // Not in the level lifecycle's own list of listeners: a first wave won in a few seconds, or a
    // restart, would otherwise leave hints over the next wave or run two sequences over one set of objects.
    protected override void Start()
    {
        GlobalEventManager.OnNextLevel.AddListener(StopToggleObjects);
        GlobalEventManager.OnRestartLevel.AddListener(StopToggleObjects);
    }

    public void InitializeaToggleObjects()
    {
        StopToggleObjects();
        if (objectsToToggle.Count == 0)
        {
            scene.log.Warning("ToggleObjects has no hint objects to show");
            return;
        }
        _sequence = StartCoroutine(ToggleObjectsCoroutine());
    }

    /// <summary>Ends a running sequence and hides its hints; without one, does nothing.</summary>
    public void StopToggleObjects()
    {
        if (_sequence == null) return;
        StopCoroutine(_sequence);
        _sequence = null;
        HideAll();
    }

    private IEnumerator ToggleObjectsCoroutine()
    {
        yield return _firstWait ??= new WaitForSeconds(toggleInterval);
        for (int i = 0; i < objectsToToggle.Count; i++)
        {
            HideAll();
            var hint = objectsToToggle[i];
            if (hint == null || hint.isDestroyed) continue;
            if (hint.GetComponent<IHintCondition>() is { } condition && !condition.CanShow()) continue;
            hint.SetActive(true);
            yield return _hintWait ??= new WaitForSeconds(toggleInterval2);
        }
        HideAll();
        _sequence = null;
    }

    private void HideAll()
    {
        foreach (var hint in objectsToToggle)
            if (hint != null && !hint.isDestroyed) hint.SetActive(false);
    }
}
