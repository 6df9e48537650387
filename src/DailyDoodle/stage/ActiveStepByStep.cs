using DailyDoodle.Runtime;

namespace DailyDoodle.Stage;

/// <summary>Shows groups of objects one after another, each after its own delay, then removes itself.</summary>
public sealed class ActiveStepByStep : Behaviour
{
    [Serializable]
    public sealed class ActiveObjects
    {
        public float delayTime;
        public List<GameObject> Obj = new();
    }

    public List<ActiveObjects> activeObjects = new();
    private float time;
    private int loadCount;

    protected override void Awake()
    {
        foreach (var step in activeObjects)
            foreach (var o in step.Obj)
                o.SetActive(false);
        time = 0;
        loadCount = 0;
    }

    protected override void Update()
    {
        // nothing (left) to show: the job is done
        if (loadCount >= activeObjects.Count)
        {
            Destroy(GameObject);
            return;
        }
        var step = activeObjects[loadCount];
        if (step.delayTime < time)
        {
            foreach (var o in step.Obj) o.SetActive(true);
            time = 0;
            loadCount++;
            if (loadCount >= activeObjects.Count) Destroy(GameObject);
        }
        time += Clock.DeltaTime;
    }
}
