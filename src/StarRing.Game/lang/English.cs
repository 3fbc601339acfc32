namespace StarRing.Lang;

/// <summary>
/// The English table: each Chinese text of the game and what an English player reads for it. A text built around
/// numbers or names is a pattern, its slots written {0}, {1}… in both columns (the English may put them in another
/// order); a name or word that turns up inside other texts ("得分  120", "屏障 6%") needs only its own entry.
/// Captions are worded to fit the same boxes as the Chinese, which is tighter for English: the caption fit tests
/// run every view in both languages.
/// </summary>
public static class English
{
    public static readonly (string Chinese, string English)[] Entries =
    [
        // Home view.
        ("继续游戏", "Continue"),
        ("开始游戏", "Start"),
        ("属性强化", "Upgrades"),
        ("成就", "Achievements"),
        ("单机 · 离线 · 进度只存在本机", "Single player · Offline · Saved on this computer only"),
        ("守住星环，活到最后", "Hold the ring. Outlast them all."),
        ("隐私政策", "Privacy"),
        ("星环只在这台电脑上保存你的设置和游戏进度。\n游戏不联网，不收集也不发送任何信息。\n删除存档文件夹，即可清除全部数据。",
            "StarRing keeps your settings and progress on this computer only.\nThe game never goes online, and collects and sends nothing.\nDelete the save folder to erase all of it."),
        ("知道了", "Got it"),
        ("放弃这一局？", "End this run?"),
        ("暂停中的战斗将会结束，\n本局获得的能量不会保存。", "The paused battle will end,\nand the energy it earned will be lost."),
        ("重新开始", "Restart"),
        ("取消", "Cancel"),

        // Settings.
        ("设置", "Settings"),
        ("完成", "Done"),
        ("隐藏伤害数字", "Hide damage numbers"),
        ("战斗中不再弹出伤害数值", "No numbers pop up on hits"),
        ("关闭音乐", "Music off"),
        ("战斗时不播放背景音乐", "No music in battle"),
        ("隐藏摇杆", "Hide joystick"),
        ("不显示屏幕上的虚拟摇杆", "No joystick on the screen"),
        ("关闭屏幕震动", "Screen shake off"),
        ("受击和爆炸时画面不再晃动", "No shake on hits or blasts"),
        ("全屏", "Full screen"),
        ("F11 / Alt+Enter 也可开关", "F11 / Alt+Enter also switch"),
        ("音乐音量", "Music volume"),
        ("音效音量", "Effects volume"),
        ("语言", "Language"),
        ("界面文字", "Text of the game"),

        // Upgrades (the property view).
        ("迅捷", "Speed"),
        ("悟性", "Insight"),
        ("锋芒", "Might"),
        ("体魄", "Vigor"),
        ("强化在下次启动游戏后生效", "Upgrades apply from the next start of the game"),
        ("每升一级，所需能量多 100", "Each level costs 100 energy more"),
        ("返回", "Back"),
        ("能量", "Energy"),
        ("满级", "MAX"),
        ("还差{0}", "{0} short"),
        ("移动速度+{0}·满级翻倍", "Speed +{0}, x2 at max"),
        ("移动速度+{0}", "Move speed +{0}"),
        ("经验获取速度+{0}", "Experience +{0}"),
        ("基础伤害+{0}", "Base damage +{0}"),
        ("受到伤害-{0}", "Damage taken -{0}"),

        // Achievements.
        ("技能成就", "Skill achievements"),
        ("最高分", "Best scores"),
        ("第一", "1st"),
        ("第二", "2nd"),
        ("第三", "3rd"),
        ("点选上方的成就，查看达成条件", "Pick an achievement above to see how to earn it"),
        ("已达成", "Earned"),
        ("未达成", "Not yet"),
        ("{0}技能升级至顶级。", "Raise {0} to its top grade."),

        // Skills, foes and the other sources of damage.
        ("屏障", "Barrier"),
        ("星环", "Star Ring"),
        ("射击", "Darts"),
        ("导弹", "Missile"),
        ("空援", "Air Raid"),
        ("斩月", "Crescent"),
        ("湮灭", "Annihilate"),
        ("荧焰", "Flame"),
        ("冰封", "Freeze"),
        ("光束", "Beam"),
        ("冲撞", "Ramming"),
        ("障碍", "Obstacle"),
        ("其他", "Other"),
        ("树", "Tree"),
        ("母体", "Boss"),
        ("敌人", "Foe"),
        ("{0}级敌人", "Tier {0} foe"),

        // The battle: HUD, level-up, chests, the end panel.
        ("警告：母体正在苏醒", "Warning: the boss is waking"),
        ("击败它，阻止敌人源源不断地涌出", "Defeat it to stop the endless swarm"),
        ("升级", "Level up"),
        ("选择一项强化", "Choose an upgrade"),
        ("{0}技能Lv+1", "{0} Lv+1"),
        ("{0}伤害Lv+1", "{0} damage Lv+1"),
        ("看广告 全部领取", "Watch an ad: take all"),
        ("获得升级", "Upgrade!"),
        ("生命", "Health"),
        ("W A S D / 方向键  移动", "W A S D / arrow keys  move"),
        ("按住鼠标拖动  摇杆移动    Esc  暂停", "Hold and drag the mouse  steer    Esc  pause"),
        ("进度暂未保存", "Progress not saved yet"),
        ("战斗结束", "Battle over"),
        ("得分", "Score"),
        ("最高分  {0}", "Best  {0}"),
        ("获得能量", "Energy earned"),
        ("坚持", "Survived"),
        ("等级", "Level"),
        ("战绩", "Results"),

        // The pause.
        ("暂停", "Paused"),
        ("继续", "Resume"),
        ("返回主页", "Home"),
        ("Esc / P 继续", "Esc / P  resume"),

        // The results page.
        ("种子", "Seed"),
        ("技能伤害", "Skill damage"),
        ("每列 {0} 秒", "{0} s per column"),
        ("击杀", "Kills"),
        ("最后十秒", "Last ten seconds"),
        ("致命一击：{0}", "Fatal hit: {0}"),

        // The rest reminder.
        ("适当休息，合理安排游戏时间", "Take breaks and plan your play time"),
        ("你已游戏{0}分钟，注意休息", "You have played {0} min. Take a break."),
        ("你已游戏{0}秒，注意休息", "You have played {0} s. Take a break."),

        // The advert and its messages.
        ("星环 · 游戏内推广", "StarRing · In-game promotion"),
        ("广告", "Ad"),
        ("跳过", "Skip"),
        ("奖励已发放，可随时跳过", "Reward given; skip any time"),
        ("奖励已发放", "Reward given"),
        ("千军围攻 · 技能自动释放 · 离线畅玩", "Vast swarms · Skills fire themselves · Offline"),
        ("立即体验", "Play now"),
        ("请先加载广告", "Load the advert first"),
        ("初始化...", "Starting..."),
        ("显示广告", "Showing the advert"),
        ("销毁中...{0}", "Closing...{0}"),
        ("金币", "Coins"),
        ("下载中，点击下载区域暂停", "Downloading; tap the download area to pause"),
        ("下载暂停，点击下载区域继续", "Download paused; tap the download area to go on"),
        ("下载失败，点击下载区域重新下载", "Download failed; tap the download area to retry"),
        ("下载完成，点击下载区域重新下载", "Downloaded; tap the download area to download again"),
        ("安装完成，点击下载区域打开", "Installed; tap the download area to open"),
    ];
}
