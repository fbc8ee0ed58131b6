public partial class MissionController
{
    /// <summary>How a mission ended and what happened in it; the game flow owns it once delivered.</summary>
    public class MissionResult
    {
        public enum Result
        {
            EscapeLose = 0,
            DeathLose = 1,
            Win = 2,
            Skip = 3,
        }

        public Result result = Result.EscapeLose;
        public int totalHits;
        public int totalKills;
        public int targetKills;
        public int keys;
        public float time;
        public Dictionary<HitInfo.HitType, int> hitTypeCounts = new();

        public bool isWin => result is Result.Win or Result.Skip;
    }
}
