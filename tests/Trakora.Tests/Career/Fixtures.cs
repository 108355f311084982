namespace Trakora.Tests.Career;

/// <summary>Small tables written as the shipped ones are: fields joined by ';', one record per line.</summary>
internal static class Fixtures
{
    // name; unlockLevel; unlockMoney; id
    public const string Cities = "石家庄;0;0;2\n保定;3;15000;3\n北京;8;40000;0\n";

    // from; to; km; minutes
    public const string Links = "石家庄;保定;150;115\n石家庄;北京;300;230\n保定;石家庄;150;115\n";

    // city; goods; kind; timeScale; failScale; rewardPerKM; loadTime (minutes)
    public const string Goods =
        "石家庄;药品;及时送达;2;0.8;1;60\n" +
        "石家庄;玻璃;易碎货物;2.5;0.5;1.5;30\n" +
        "保定;箱包;普通货物;2;0.3;1;20\n";

    // name; describe; goods; kind; from; to; level; reward; xp; truck; load; limit; weight; km; shown
    public const string MainJobs =
        "试驾;试车;无;普通货物;石家庄;石家庄;0;800;250;1;0;60;0;15;20\n" +
        "第一单;送面粉;面粉;普通货物;石家庄;保定;1;1600;300;1;20;200;1.5;150;120\n" +
        "大单;送钢材;钢材;普通货物;保定;北京;9;9000;900;3;30;300;10;155;124\n";

    public const string Levels = "0;100;100\n1;200;300\n2;300;600\n";
}
