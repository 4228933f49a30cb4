using System.Globalization;
using Backstage.Engine;
using Backstage.GameState;
using Backstage.Stage;

namespace Backstage.Play;

/// <summary>
/// The season board of the play screen: loads the map pictures, builds a board for a season
/// design, shows one tile object per board event, and walks the season's main idol across it
/// (with the fork pick by tap, the camera that follows the idol and the pan by drag).
/// The rules live in <see cref="BoardRules"/>, <see cref="WalkRules"/> and <see cref="BoardWalker"/>.
/// </summary>
public class TileManager : Component, IWalkBoard
{
    // ---- board ----
    public int _widthSize { get; private set; }
    public int _heightSize { get; private set; }
    public List<Texture>? mapTiles;
    public Texture? _selMapTile;
    public Color32[] _mapColor = new Color32[5];
    public int mapCount = 25;
    public Vector2 _initalPos = Vector2.zero;
    public Vector2 _addPosValue = new(0.8f, 0.4f);
    public GameObject? tileObj;
    public GameObject? group_tile;

    // ---- walk ----
    public listener? begin0;
    public listener? move0;
    public listener? end0;
    public Vector2[] delta = new Vector2[5];
    public UI_WorkList? _root;
    public ActorItem? mainIdol;
    public Camera? _camera;
    public bool isFirst = true;
    public readonly List<TileItem> selectTileList = new();
    public Vector3 pickPos;

    /// <summary>Height of the camera above the idol it follows.</summary>
    public float focusOffsetY = 5f;

    public const string NoMemberBuildText = "그룹에 멤버가 없어 시즌 보드를 만들 수 없습니다";

    private BoardWalker? _walker;
    private readonly List<TileItem> _tiles = new();
    private Vector2 _dragStartScreen;
    private bool _dragging;

    private static GameManager? Hub => GameManager.instance;

    /// <summary>The walk of the main idol.</summary>
    public BoardWalker walker => _walker ??= MakeWalker();

    public int moveNum { get => walker.moveNum; set => walker.moveNum = value; }
    public bool ismove => walker.ismove;
    public (int x, int y) targetPos => walker.targetPos;
    public float speedMove { get => walker.speedMove; set => walker.speedMove = value; }
    public (int x, int y) pos_cur => walker.pos_cur;
    public (int x, int y) oldPos => walker.oldPos;
    /// <summary>The tile objects on the board now.</summary>
    public IReadOnlyList<TileItem> Tiles => _tiles;

    private BoardWalker MakeWalker()
    {
        var w = new BoardWalker(this);
        w.MoveStarted += SetMoveTarget;
        w.Arrived += () => { SyncIdol(); SetFocusCamera(); _root?.ShowStepsLeft(w.moveNum); };
        w.Fork += tiles => { foreach (var t in tiles) ShowSelectTile(t); };
        w.Ended += OnWalkEnded;
        return w;
    }

    protected override void Awake()
    {
        moveNum = 0;
        if (mapTiles != null) return;
        mapTiles = new List<Texture>();
        for (int i = 0; i < mapCount; i++)
        {
            var tex = Resources.LoadTexture("tile/tile_" + i.ToString(CultureInfo.InvariantCulture));
            if (tex == null) continue;
            mapTiles.Add(tex);
            if (_widthSize == 0)
            {
                _widthSize = tex.width;
                _heightSize = tex.height;
            }
        }
    }

    protected override void Start()
    {
        begin0 += onTouch;
        end0 += onTouch;
        move0 += onTouch;
    }

    // =====================================================================
    // board
    // =====================================================================

    /// <summary>
    /// Builds a new board for a design on an empty event list (the main idol drawn at its first
    /// tile): the board in memory first, then the event file, then the season record (map, main
    /// idol, START) in one save, so a board on
    /// disk always has its END. Refused (false, and why) without a member to walk it, without a
    /// map, for a design with no tile list, or while a walk runs.
    /// </summary>
    public bool CreateTile(GAME_DESIGN design)
    {
        var hub = Hub;
        if (hub == null) return false;
        if (walker.IsRunning)
        {
            Log.Warn("board build refused: a walk is running");
            return false;
        }
        if (BoardRules.DesignList(design) == null)
        {
            Log.Warn("board build refused: design " + (int)design + " has no tiles");
            return false;
        }
        if (hub.GetGroupObj_select() == null || hub.GetGroupToIdols(hub.basedata!.selGroup_Index).Count == 0)
        {
            Log.Warn("board build refused: the selected group has no members");
            _root?.ShowMessage(NoMemberBuildText);
            return false;
        }
        if (mapTiles == null || mapTiles.Count == 0)
        {
            Log.Warn("board build refused: no map picture");
            return false;
        }
        isFirst = true;
        int index = Rand.Range(0, mapTiles.Count);
        _selMapTile = mapTiles[index];
        hub.seasonObj ??= NewSeason();
        var season = hub.seasonObj;
        season.seasonMap = index;
        // the main idol is drawn at the first tile of the map, before any tile rolls its content
        var events = BoardRules.BuildEvents(hub, new TexturePixels(_selMapTile), _mapColor, design, _widthSize, out var start,
            () => { if (!IsMember(hub, season.idolID)) season.idolID = hub.CreateID(false); });

        hub.eventList.Clear();
        hub.eventList.AddRange(events);
        hub.SaveEventData();
        // the season record last: START, no previous tile, no steps pending (one save)
        if (start.x >= 0)
        {
            hub.SaveIdolTilePos(start.x, start.y, -1, -1);
            Log.Info("start" + start.x.ToString(CultureInfo.InvariantCulture) + " / " + start.y.ToString(CultureInfo.InvariantCulture));
        }
        else
        {
            season.tileMoveNum = 0;
            hub.SaveNewSeason();
        }
        Log.Info("tile_" + index.ToString(CultureInfo.InvariantCulture) + " / " + hub.eventList.Count.ToString(CultureInfo.InvariantCulture));
        return true;
    }

    private static NewSeasonObj NewSeason()
    {
        var s = new NewSeasonObj();
        s.InitData();
        return s;
    }

    /// <summary>Is the idol a member of the selected group?</summary>
    public static bool IsMember(GameManager hub, int idolID)
    {
        if (idolID == -1) return false;
        var idol = hub.GetIdolObj(idolID);
        return idol != null && hub.basedata != null && idol.groupIndex == hub.basedata.selGroup_Index && idol.groupIndex != -1;
    }

    /// <summary>
    /// Rebuilds the tile objects from the board events and places the main idol. While a walk
    /// runs the board stays as it is (the walk, its highlighted tiles and its steps go on).
    /// </summary>
    public void LoadTile()
    {
        if (walker.IsRunning)
        {
            Log.Info("타일갱신 보류: 이동 중");
            return;
        }
        moveNum = 0;
        speedMove = 6f;
        RemoveTile();
        var hub = Hub;
        if (hub == null || hub.eventList.Count == 0)
        {
            // no board (the season is over): the idol does not stand on the empty screen
            if (mainIdol) mainIdol!.gameObject.SetActive(false);
            return;
        }
        if (tileObj != null && group_tile != null)
        {
            foreach (var ev in hub.eventList)
            {
                var go = Instantiate(tileObj, group_tile.transform, false);
                go.SetActive(true);
                go.transform.localPosition = WorldOf(ev.positionX, ev.positionY);
                var item = go.GetComponent<TileItem>();
                item?.SetupData(ev);
                if (item != null) _tiles.Add(item);
                int order = BoardRules.SortingOrderOf(ev.positionX, ev.positionY);
                var sr = go.GetComponent<SpriteRenderer>();
                if (sr != null) sr.sortingOrder = order;
                SetChild_sortingOrder(go, order);
            }
        }
        Log.Info("타일갱신");
        InitMainIdol();
    }

    public void RemoveTile()
    {
        _tiles.Clear();
        selectTileList.Clear();
        if (group_tile == null) return;
        group_tile.transform.DestroyChildren();
    }

    /// <summary>Children with a picture draw just above their parent, in sibling order; subtrees of children without one are skipped.</summary>
    public void SetChild_sortingOrder(GameObject parentObj, int parentOrder)
    {
        var t = parentObj.transform;
        for (int i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i);
            var sr = child.GetComponent<SpriteRenderer>();
            if (sr == null) continue;
            sr.sortingOrder = parentOrder + i + 1;
            if (child.childCount > 0) SetChild_sortingOrder(child.gameObject, sr.sortingOrder);
        }
    }

    public Vector3 WorldOf(int x, int y) => new(_initalPos.x + _addPosValue.x * x, _initalPos.y + _addPosValue.y * y, 0);

    /// <summary>The map picture of the running season (the first one when the record names none).</summary>
    public Texture? SeasonMap()
    {
        if (mapTiles == null || mapTiles.Count == 0) return null;
        int i = Hub?.seasonObj?.seasonMap ?? -1;
        return i >= 0 && i < mapTiles.Count ? mapTiles[i] : _selMapTile;
    }

    // =====================================================================
    // walk
    // =====================================================================

    /// <summary>Puts the main idol on its tile (drawing a member when the record's idol is none or has left), facing the way it came.</summary>
    public void InitMainIdol()
    {
        var hub = Hub;
        if (hub == null) return;
        if (hub.seasonObj == null) hub.InitSeasonObj();
        var season = hub.seasonObj!;
        if (!IsMember(hub, season.idolID))
        {
            int id = hub.CreateID(false);
            if (id != season.idolID)
            {
                season.idolID = id;
                hub.SaveNewSeason();
            }
        }
        var cur = hub.GetIdolTilePos();
        var old = hub.GetIdolTilePos_old();
        walker.Place(cur, old);
        isFirst = false;
        if (mainIdol)
        {
            mainIdol!.gameObject.SetActive(season.idolID != -1);
            if (season.idolID != -1) mainIdol.SetupData_Stage(ACTOR_TYPE.ACTOR_IDLE_MOVE, -1, season.idolID);
            mainIdol.transform.localPosition = walker.position;
            if (season.idolPosX_old != -1) mainIdol.SetDirect(!(season.idolPosX < season.idolPosX_old));
        }
        SetFocusCamera();
    }

    public void SetFocusCamera()
    {
        if (!_camera) return;
        _camera!.fieldOfView = 34f;
        var p = walker.position;
        _camera.transform.position = new Vector3(p.x, p.y + focusOffsetY, _camera.transform.position.z);
    }

    /// <summary>Starts (or goes on with) a walk of <paramref name="movePoint"/> steps.</summary>
    public void MoveIdol(int movePoint)
    {
        if (isFirst)
        {
            var hub = Hub;
            if (hub != null) walker.Place(hub.GetIdolTilePos(), hub.GetIdolTilePos_old());
            isFirst = false;
        }
        _root?.ShowStepsLeft(movePoint);
        walker.MoveIdol(movePoint);
    }

    /// <summary>The open tiles from a tile: the board events around it, a forced-path tile alone.</summary>
    public List<(int x, int y)> NextTiles((int x, int y) cur, (int x, int y) old)
    {
        var hub = Hub;
        if (hub == null) return new List<(int x, int y)>();
        var map = SeasonMap();
        var pixels = map == null ? null : new TexturePixels(map);
        return WalkRules.GetNextTile(cur, old, hub.eventList, (x, y) => BoardRules.IsForced(pixels, _mapColor, x, y));
    }

    public List<(int x, int y)> GetNextTile() => NextTiles(pos_cur, oldPos);

    /// <summary>The idol turns towards its target and walks.</summary>
    public void SetMoveTarget()
    {
        if (!mainIdol) return;
        mainIdol!.SetDirect(pos_cur.x <= targetPos.x);
        if (mainIdol.GetAniType() != ACTOR_TYPE.ACTOR_MOVE)
            mainIdol.SetupData_Stage(ACTOR_TYPE.ACTOR_MOVE, -1, Hub?.seasonObj?.idolID ?? -1);
    }

    public void ShowSelectTile((int x, int y) tilePos)
    {
        _root?.SetDiceRolling(false);
        foreach (var t in _tiles)
            if (t && t.ShowSelectTile(tilePos)) selectTileList.Add(t);
    }

    public void HideSelectTile()
    {
        foreach (var t in selectTileList)
            if (t) t.hideSelectTile();
        selectTileList.Clear();
    }

    private void OnWalkEnded()
    {
        var hub = Hub;
        HideSelectTile();
        SyncIdol();
        if (mainIdol && mainIdol!.GetAniType() != ACTOR_TYPE.ACTOR_IDLE_MOVE && hub?.seasonObj != null)
            mainIdol.SetupData_Stage(ACTOR_TYPE.ACTOR_IDLE_MOVE, -1, hub.seasonObj.idolID);
        hub?.SaveIdolTilePos(pos_cur.x, pos_cur.y, oldPos.x, oldPos.y);
        SendEventTile();
    }

    public void SendEventTile() => _root?.SetEvent();

    private void SyncIdol()
    {
        if (mainIdol) mainIdol!.transform.localPosition = walker.position;
    }

    /// <summary>The player's pick at a fork.</summary>
    public bool PickTile((int x, int y) tile)
    {
        if (!walker.Pick(tile)) return false;
        _root?.SetDiceRolling(true);
        HideSelectTile();
        return true;
    }

    protected override void Update()
    {
        if (walker.ismove)
        {
            walker.Step(Time.deltaTime);
            SyncIdol();
            SetFocusCamera();
            return;
        }
        if (Input.touchCount == 0) return;
        var touch = Input.GetTouch(0);
        if (touch.phase == TouchPhase.Began && EventSystem.IsPointerOverUI()) { _dragging = false; return; }
        if (!_camera) return;
        var w = _camera!.ScreenToWorldPoint(new Vector3(touch.position.x, touch.position.y, 0));

        if (touch.phase == TouchPhase.Began && walker.phase == BoardWalker.Phase.Waiting)
        {
            foreach (var hit in Physics2D.RaycastAll(new Vector2(w.x, w.y)))
            {
                var tile = hit.collider?.GetComponentInParent<TileItem>();
                if (tile != null && tile.isSelect && tile._selEvent != null)
                {
                    PickTile((tile._selEvent.positionX, tile._selEvent.positionY));
                    return;
                }
            }
        }

        // the drag is measured in screen pixels from where it began, so moving the camera never feeds back into it
        if (touch.fingerId < 0 || touch.fingerId >= delta.Length) return;
        if (touch.phase == TouchPhase.Began)
        {
            delta[touch.fingerId] = new Vector2(w.x, w.y);
            _dragStartScreen = touch.position;
            _dragging = true;
        }
        if (!_dragging) return;
        float ppu = MathF.Max(1e-3f, _camera.PixelsPerUnit);
        var d = (touch.position - _dragStartScreen) / ppu;
        if (touch.fingerId != 0) return;
        switch (touch.phase)
        {
            case TouchPhase.Began: begin0?.Invoke("begin", 0, w.x, w.y, 0, 0); break;
            case TouchPhase.Moved:
            case TouchPhase.Stationary: move0?.Invoke("move", 0, w.x, w.y, d.x, d.y); break;
            case TouchPhase.Ended: end0?.Invoke("end", 0, w.x, w.y, d.x, d.y); _dragging = false; break;
        }
    }

    /// <summary>The pan: the camera moves opposite to the finger, from where the drag began.</summary>
    public void onTouch(string type, int id, float x, float y, float dx, float dy)
    {
        if (!_camera) return;
        var cam = _camera!.transform;
        switch (type)
        {
            case "begin":
                pickPos = cam.position;
                cam.position = new Vector3(pickPos.x - dx, pickPos.y - dy, pickPos.z);
                break;
            case "move":
                cam.position = new Vector3(pickPos.x - dx, pickPos.y - dy, pickPos.z);
                break;
        }
    }
}
