/*
 * Counts tasks up in whole ticks and calls their end action when the time is reached. HeartBeat
 * does the work: it walks the shared taskList from the end, adds one to cTime of tasks that are
 * not paused, and resets, repeats or removes those that have reached golableTime. The list has no
 * lock, so keep its use on one thread.
 */
namespace Zub.Extend;

/// <summary>A whole-second task of the SDK timer.</summary>
public class Task
{
    public int golableTime;
    public Action<int>? endFunc;
    public string target = "";
    public bool isRecycle;
    public int rTimes;
    public int cTime;
    public bool pauseFlag;

    /// <summary>
    /// An rTimes of -1 marks an endless task. This is decided here once, so changing rTimes later
    /// leaves isRecycle as it is.
    /// </summary>
    public Task(int golableTime, Action<int>? endFunc, string? target, int rTimes)
    {
        this.golableTime = golableTime;
        this.endFunc = endFunc;
        this.target = target ?? "";
        this.rTimes = rTimes;
        isRecycle = rTimes == -1;
    }

    public void Pause() => pauseFlag = true;
    public void Resume() => pauseFlag = false;
    public bool IsEnd() => cTime >= golableTime;
    public bool IsRepeat() => rTimes - 1 >= 0;
    public void Repeat() { rTimes--; cTime = 0; }
    public void Recycle() => cTime = 0;
    public bool IsRecycle() => isRecycle;
    /// <summary>
    /// The action receives the repeats still left, since Repeat lowers rTimes first: a start of 3
    /// reports 2, 1, 0, while an endless task reports -1.
    /// </summary>
    public void CallEndFunc() => endFunc?.Invoke(rTimes);
    public string GetTarget() => target;
}

/// <summary>The SDK's task list, advanced one tick a second by the core manager.</summary>
public static class TimerTask
{
    public static readonly List<Task> taskList = new();

    public static Task AddTask(int golableTime, Action<int>? endFunc, string? target, int rTimes)
    {
        var t = new Task(golableTime, endFunc, target, rTimes);
        taskList.Add(t);
        return t;
    }

    public static void AddTask(Task task) => taskList.Add(task);

    public static void RemoveTask(Task task) => taskList.Remove(task);

    /// <summary>Removes only the most recently added task with that target.</summary>
    public static void RemoveTaskByTarget(string target)
    {
        for (int i = taskList.Count - 1; i >= 0; i--)
        {
            if (taskList[i].target != target) continue;
            taskList.RemoveAt(i);
            return;
        }
    }

    public static bool HaveTargetTask(string target)
    {
        foreach (var t in taskList) if (t.target == target) return true;
        return false;
    }

    public static void InitTimer() => HeartBeat();

    public static void HeartBeat()
    {
        // Going backwards, RemoveAt(i) shifts only tasks already visited.
        for (int i = taskList.Count - 1; i >= 0; i--)
        {
            if (i >= taskList.Count) continue; // an action removed tasks
            var t = taskList[i];
            if (!t.pauseFlag) t.cTime++;
            if (!t.IsEnd()) continue;
            if (t.IsRecycle())
            {
                t.Recycle();
                Call(t);
            }
            else if (!t.IsRepeat())
            {
                // A task stays listed for one more golableTime after its last call and is then
                // removed here without a call; an rTimes of 0 comes straight here.
                taskList.RemoveAt(i);
            }
            else
            {
                t.Repeat();
                Call(t);
            }
        }
    }

    private static void Call(Task t)
    {
        try { t.CallEndFunc(); }
        catch (Exception e) { Mirelle.Engine.Log.Exception(e); }
    }
}
