// Brinefin's default rules: the welcome, the end-of-run reward, the SDK menu with points and causes,
// and the sign-up and log-in forms. Points are kept on the backend through the "zintPointsEarned" and
// "zintPointsGiven" events, which no rule handles, so the SDK sends them there. Each fragment below
// stands alone, so one broken fragment does not take the others with it.

var brinefin = {
  pearlsThisRun: 0,
  gift: 10,
  loginPending: false,
  welcomeExperiment: 'exp-welcome',
  colors: {
    title: { r: 1, g: 1, b: 1, a: 1 },
    heading: { r: 0.04, g: 0.24, b: 0.42, a: 1 },
    body: { r: 0.02, g: 0.10, b: 0.20, a: 1 },
    kelp: { r: 0.18, g: 0.55, b: 0.34, a: 1 },
    coral: { r: 0.80, g: 0.33, b: 0.28, a: 1 },
    panel: { r: 0.85, g: 0.95, b: 0.93, a: 1 },
    outline: { r: 0.07, g: 0.44, b: 0.62, a: 1 },
    placeholder: { r: 0.45, g: 0.55, b: 0.60, a: 1 }
  }
};

/**
 * The alignment is written on every element, 'center' when omitted, so a caller that wants left
 * must pass it even where the class already names 'left' in the stylesheet, as zCauseRow does.
 * String() lets callers hand in numbers.
 */
var zText = function (text, cls, alignment) {
  return { type: 'TextElement', text: String(text), cls: cls || 'BodyText', width: '100%', height: 'min', alignment: alignment || 'center' };
};

var zImage = function (url) {
  return { type: 'ImageElement', url: url, width: '64', height: '64' };
};

/**
 * The content type and the start value are left out of the element when null, undefined or empty,
 * so zSignUp can pass null for the type just to reach the value after it.
 */
var zInput = function (id, placeholder, contentType, value) {
  var input = { type: 'TextInputElement', id: id, cls: 'FormField', placeholder: placeholder, width: '100%', height: '44' };
  if (contentType) { input.contentType = contentType; }
  if (value) { input.value = value; }
  return input;
};

var zClose = function (label) {
  return { label: label, action: 'closePopup' };
};

var zCloseButton = function () {
  return { label: '$closeButton', action: 'closePopup' };
};

/**
 * The button raises an event rather than calling a function, so its kind has to match a key in the
 * rules table to reach a rule here: 'showSignUp' leads to zSignUp, for example.
 */
var zSend = function (label, evt) {
  return { label: label, action: 'sendEvent', evt: evt };
};

/**
 * Only builds the event that carries the popup; the calling rule must return it, alone or in a
 * list.
 */
var zPopup = function (title, priority, content, actions) {
  return {
    kind: 'info',
    msg: { type: 'brinefinPopup', version: '2', title: title, priority: priority, content: content, actions: actions }
  };
};

/**
 * The typeof test keeps an undeclared currentUser from throwing. With no user the result is an
 * empty object, so callers can read any member and fall back on its absence.
 */
var zUser = function () {
  return (typeof currentUser !== 'undefined' && currentUser) ? currentUser : {};
};

/**
 * Both tests must hold: an authenticated user of another type still gets the guest's menu with
 * sign-up and log-in, though giving points asks for the status alone.
 */
var zIsIdentified = function (user) {
  return user.userType === 'identified' && user.status === 'authenticated';
};

var zReason = function (evt) {
  return evt.reason ? String(evt.reason) : 'Please try again in a moment.';
};
/*CUT*/
var zStylesheet = function () {
  var c = brinefin.colors;
  return [
    { type: 'TextElement', cls: 'TitleText', fontSize: 30, color: c.title },
    { type: 'TextElement', cls: 'HeadingText', fontSize: 24, color: c.heading },
    { type: 'TextElement', cls: 'BodyText', fontSize: 20, color: c.body },
    { type: 'TextElement', cls: 'CauseName', fontSize: 22, color: c.kelp, alignment: 'left' },
    { type: 'TextElement', cls: 'CauseText', fontSize: 18, color: c.body, alignment: 'left' },
    { type: 'TextElement', cls: 'WarningText', fontSize: 20, color: c.coral },
    // The window's main box: its sides and foot clear the window picture's rim, which its 100 % would cover.
    { type: 'VboxElement', cls: 'root', margins: { left: '16', right: '16', bottom: '18' } },
    { type: 'ButtonElement', cls: 'ActionButton', fontSize: 22, textColor: c.title, width: '64%', height: '48' },
    { type: 'ButtonElement', cls: 'GiveButton', fontSize: 18, textColor: c.title, width: '120', height: '36' },
    { type: 'TextInputElement', cls: 'FormField', fontSize: 20, placeholderColor: c.placeholder,
      margins: { left: '14', right: '14', top: '4', bottom: '4' } },
    { type: 'HboxElement', cls: 'CauseBox', alignment: 'center', padding: '8', margin: '4', width: '100%', height: 'min',
      backgroundColor: c.panel, border: { color: c.outline, all: '2' } },
    { type: 'VboxElement', cls: 'CauseTexts', alignment: 'left', padding: '4', width: 'fill', height: 'min' }
  ];
};

var zStylesheetEvent = function () {
  return { kind: 'setStylesheet', version: '2', stylesheet: zStylesheet() };
};

var initFuncs = function () {
  system_eng.sendEvent(zStylesheetEvent());
};
/*CUT*/
var zWelcome = function (evt) {
  var user = zUser();
  var content = [zText('Welcome to Brinefin!', 'HeadingText'),
    zText('Tap to turn your fish, dodge the reefs and collect pearls.')];
  // An experiment group can be looked up only for a known user; with no user id or no group the
  // short welcome is shown.
  var group = user.userId ? exp_eng.getUserExpGroup(user.userId, brinefin.welcomeExperiment) : null;
  if (group && group.egId === 'eg-welcome-long') {
    content.push(zText('Every run earns Zint points you can give to causes that protect the sea.'));
  }
  return zPopup('Welcome', 50, content, [zClose("Let's swim"), zCloseButton()]);
};

var zReward = function (evt) {
  // A missing or non-numeric score becomes 0, which keeps NaN out of the sums below.
  var score = Number(evt.score) || 0;
  var best = Number(evt.oldHighScore) || 0;
  // Score and pearls are rounded down separately, so their remainders never add up: score 57 with
  // 12 pearls gives 5 + 2 = 7 points, and 12 if it is also a new best.
  var kp = Math.floor(score / 10) + Math.floor(brinefin.pearlsThisRun / 5);
  var newBest = score > best && score > 0;
  if (newBest) { kp += 5; }
  // Cleared before the early return below, so a run that earns nothing does not hand its pearls to
  // the next one.
  brinefin.pearlsThisRun = 0;
  // Score 9 with 4 pearls and no new best comes to 0, and such a run ends without events or popup.
  // A new best always passes, since its bonus alone is 5.
  if (kp <= 0) { return []; }
  var content = [zText('You earned ' + kp + ' Zint points!', 'HeadingText'),
    zText('Score ' + score + ', pearls make points too.')];
  if (newBest) { content.push(zText('New high score: +5 bonus points.', 'BodyText')); }
  // The SDK counts the points at once; the backend keeps them, and a send that fails is retried later.
  return [{ kind: 'kpEarned', kp: kp, gameId: evt.game },
    { kind: 'zintPointsEarned', kp: kp, onError: 'retry' },
    zPopup('Reward', 40, content, [zClose('Great!'), zCloseButton()])];
};

var zCauseRow = function (cause, supported, canGive) {
  var about = '';
  // Any part of the description may be missing; only the text of its first element is shown, and
  // otherwise the row keeps an empty text.
  if (cause.description && cause.description.elements && cause.description.elements.length > 0) {
    about = cause.description.elements[0].text || '';
  }
  var texts = [zText(cause.name, 'CauseName', 'left'), zText(supported ? 'You support this cause.' : about, 'CauseText', 'left')];
  if (canGive) {
    // The cause id makes the element id differ from row to row. The click raises giveToCause,
    // whose rule checks the balance again before any points are given.
    texts.push({ type: 'ButtonElement', id: 'give-' + cause.causeId, cls: 'GiveButton', label: 'Give ' + brinefin.gift,
      onClick: { action: 'sendEvent', evt: { kind: 'giveToCause', causeId: cause.causeId, kp: brinefin.gift } } });
  }
  var children = [];
  if (cause.imageUrl) { children.push(zImage(cause.imageUrl)); }
  children.push({ type: 'VboxElement', cls: 'CauseTexts', children: texts });
  return { type: 'HboxElement', id: 'cause-' + cause.causeId, cls: 'CauseBox', children: children };
};

var zMenu = function (evt) {
  var user = zUser();
  var supported = {};
  var list = user.supportedCauses || [];
  // Indexes the supported causes by id, so each row below finds its flag with one lookup; a cause
  // listed twice just sets it again.
  for (var i = 0; i < list.length; i++) { supported[list[i].causeId] = true; }
  var content = [zText('Zint points: ' + (user.kps || 0), 'HeadingText'),
    zText('Earned in Brinefin: ' + (user.kpsInGame || 0)),
    zText(zIsIdentified(user) && user.userName ? 'Swimming as ' + user.userName : 'Swimming as a guest'),
    zText('Causes', 'HeadingText')];
  var causes = cause_eng.getCauses() || [];
  // One answer for all rows: with a gift of 10, a balance of 9 leaves every Give button out, and
  // so does a user who is not authenticated.
  var canGive = (user.kps || 0) >= brinefin.gift && user.status === 'authenticated';
  for (var j = 0; j < causes.length; j++) { content.push(zCauseRow(causes[j], supported[causes[j].causeId], canGive)); }
  var actions = zIsIdentified(user)
    ? [zSend('Log out', { kind: 'logout' })]
    : [zSend('Sign up', { kind: 'showSignUp' }), zSend('Log in', { kind: 'showLogIn' })];
  actions.push(zClose('Close'));
  actions.push(zCloseButton());
  return zPopup('Zintra', 60, content, actions);
};

/**
 * The name and e-mail come from the event, so a retry after mismatching passwords opens with them
 * filled in; the passwords have to be typed again.
 */
var zSignUp = function (evt) {
  return zPopup('Sign up', 60, [
    zText('Keep your points on every device.', 'BodyText'),
    zInput('userName', 'Name', null, evt.userName),
    zInput('email', 'E-mail', 'email', evt.email),
    zInput('password1', 'Password', 'password'),
    zInput('password2', 'Password again', 'password')
  ], [zSend('Sign up', { kind: 'register' }), zSend('I have an account', { kind: 'showLogIn' }), zCloseButton()]);
};

var zLogIn = function (evt) {
  // Tells loginFailed that the player opened this form, so that a failure is worth a notice. Every
  // way of showing the form has to set it.
  brinefin.loginPending = true;
  return zPopup('Log in', 60, [
    zText('Welcome back, swimmer.', 'BodyText'),
    zInput('email', 'E-mail', 'email', evt.email),
    zInput('password', 'Password', 'password')
  ], [zSend('Log in', { kind: 'login' }), zSend('Create an account', { kind: 'showSignUp' }), zCloseButton()]);
};

/**
 * The first line becomes the heading and the rest body text. Without actions there is an OK
 * button; concat builds a new list, so the caller's own array is not changed.
 */
var zNotice = function (title, lines, actions) {
  var content = [];
  for (var i = 0; i < lines.length; i++) { content.push(zText(lines[i], i === 0 ? 'HeadingText' : 'BodyText')); }
  return zPopup(title, 60, content, (actions || [zClose('OK')]).concat([zCloseButton()]));
};

var zWelcomeOnce = function (evt) {
  var user = zUser();
  // Without a user id there is no setting to look up or store, so the welcome is shown on each
  // activation.
  if (user.userId && user_eng.getUserSetting(user.userId, evt.game, 'welcomeShown') === '1') { return []; }
  if (user.userId) { user_eng.setUserSetting(user.userId, null, 'welcomeShown', '1'); }
  // The stylesheet initFuncs sends queues behind the events of the start, this one among them: the
  // welcome brings it along in front of itself, so the first popup is styled too.
  return [zStylesheetEvent(), zWelcome(evt)];
};

var rules = {
  appActivated: zWelcomeOnce,
  // zReward clears the count too, but a run left without a gameOver would otherwise carry its
  // pearls into this one.
  gameStarted: function (evt) { brinefin.pearlsThisRun = 0; return []; },
  // Only counts; zReward turns every five pearls into a point when the run ends.
  pearlCollected: function (evt) { brinefin.pearlsThisRun += 1; return []; },
  // An empty rule differs from a missing one: events that no rule handles are sent to the backend.
  obstaclePassed: function (evt) { return []; },
  gameOver: zReward,
  zintraMenu: zMenu,
  showSignUp: zSignUp,
  showLogIn: zLogIn,
  registrationSucceeded: function (evt) {
    return zNotice('Welcome aboard', ['Your account is ready' + (evt.name ? ', ' + evt.name : '') + '.']);
  },
  registrationFailed: function (evt) {
    return zNotice('Sign-up failed', [zReason(evt)], [zSend('Try again', { kind: 'showSignUp' })]);
  },
  // Passes the typed name and e-mail back through showSignUp, which zSignUp reads to refill the
  // form.
  registrationMismatchingPasswords: function (evt) {
    return zNotice('Passwords differ', ['The two passwords do not match.'],
      [zSend('Try again', { kind: 'showSignUp', userName: evt.userName || '', email: evt.email || '' })]);
  },
  loggedIn: function (evt) {
    brinefin.loginPending = false;
    return zNotice('Logged in', ['Welcome back' + (evt.name ? ', ' + evt.name : '') + '!']);
  },
  // A failure with no log-in form opened before it stays silent. The flag is cleared once
  // reported, and "Try again" sets it anew through zLogIn.
  loginFailed: function (evt) {
    if (!brinefin.loginPending) { return []; }
    brinefin.loginPending = false;
    return zNotice('Log-in failed', [zReason(evt)], [zSend('Try again', { kind: 'showLogIn' })]);
  },
  loggedOut: function (evt) { return zNotice('Logged out', ['See you in the deep.']); },
  addAccountSucceeded: function (evt) { return zNotice('Account added', ['Your e-mail is now linked.']); },
  addAccountFailed: function (evt) { return zNotice('Could not add the account', [zReason(evt)]); },
  // Checks the balance at the moment of the click, as the menu may have been drawn with an older
  // one: a gift of 10 with 7 points left ends in the notice. An amount that is missing, zero or
  // negative is refused the same way. Unlike the earned points, a gift is sent with 'report'
  // rather than 'retry'.
  giveToCause: function (evt) {
    var kp = Number(evt.kp) || 0;
    if (kp <= 0 || (zUser().kps || 0) < kp) {
      return zNotice('Not enough points', ['Swim a few more runs to earn ' + kp + ' Zint points.']);
    }
    return { kind: 'zintPointsGiven', causeId: evt.causeId, kp: kp, onError: 'report' };
  },
  causeSupported: function (evt) {
    return zNotice('Thank you', ['You gave ' + evt.kp + ' Zint points' + (evt.name ? ' to ' + evt.name : '') + '.'],
      [zSend('Back to the menu', { kind: 'zintraMenu' })]);
  },
  causeSupportFailed: function (evt) { return zNotice('Your gift did not go through', [zReason(evt)]); },
  networkError: function (evt) { return zNotice('No connection', ['The sea is rough: please try again later.']); },
  autoLoginSucceeded: function (evt) { return []; },
  notLoggedIn: function (evt) { return []; }
};

/*CUT*/
